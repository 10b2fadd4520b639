namespace Korvale.Demo;

/// <summary>How well the demo pilot plays.</summary>
public sealed record PilotSkill(int ReactionFrames, float AimNoise, float FollowRate, double AcceptOfferChance)
{
    /// <summary>A good player: a tenth of a second late, a little shaky, accepts most offers.</summary>
    public static readonly PilotSkill Good = new(ReactionFrames: 6, AimNoise: 0.035f, FollowRate: 0.55f, AcceptOfferChance: 0.75);

    /// <summary>A beginner: a quarter of a second late, unsteady; most runs end within seconds
    /// (many short runs, for recording tests).</summary>
    public static readonly PilotSkill Novice = new(ReactionFrames: 24, AimNoise: 0.5f, FollowRate: 0.25f, AcceptOfferChance: 0.4);

    /// <summary>Steers exactly along the centre line, a frame ahead; always accepts an offer.</summary>
    public static readonly PilotSkill Perfect = new(ReactionFrames: 0, AimNoise: 0f, FollowRate: 1f, AcceptOfferChance: 1.0);
}
