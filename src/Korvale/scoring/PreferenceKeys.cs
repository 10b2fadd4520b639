namespace Korvale.Scoring;

/// <summary>Every key the game keeps in the preference store.</summary>
public static class PreferenceKeys
{
    /// <summary>Best score of this player: the local best, raised by a higher leaderboard score when fetched.</summary>
    public const string highscore = "highscore";

    /// <summary>Current visual theme, 1 to 3.</summary>
    public const string themeCounter = "themeCounter";

    /// <summary>Sound setting: 1 on, 0 off.</summary>
    public const string audioState = "audioState";

    /// <summary>1 while a rewarded advertisement is loaded and ready.</summary>
    public const string adloaded = "adloaded";

    /// <summary>Written as 0 each time the intro starts; read by nothing.</summary>
    public const string heartCollected = "heartCollected";

    /// <summary>The ghost the menu's ghost pill races: 0 none, 1 the player's best, 2 the run just above the player online.</summary>
    public const string ghostChoice = "ghostChoice";

    public static readonly IReadOnlyList<string> All = new[] { highscore, themeCounter, audioState, adloaded, heartCollected, ghostChoice };
}
