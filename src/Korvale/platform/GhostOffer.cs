using Korvale.Recording;

namespace Korvale.Platform;

/// <summary>What a <see cref="IGhostSource"/> found for a choice: the ghost's recording and the
/// name a run that races it gives it (a server's run id, or a name of this computer's), or none,
/// with why: <see cref="Unavailable"/> when the choice cannot be had here at all (no server, not
/// signed in), else there is no such run yet (no best, nobody above).</summary>
public sealed record GhostOffer(GhostChoice Choice, string Name, RunRecording? Recording, bool Unavailable = false)
{
    public static GhostOffer None(GhostChoice choice) => new(choice, "", null);

    public static GhostOffer CannotHave(GhostChoice choice) => new(choice, "", null, Unavailable: true);
}
