using Korvale.Platform;

namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>What the leaderboard screen shows: the best rows, the player's own entry, and how
/// many players the board has; from a server also the rows around the player's own (when it is
/// below the best rows), the server's name, and notes on the player's runs sent or waiting.</summary>
public sealed record LeaderboardPage(string? LeaderboardId, IReadOnlyList<LeaderboardRow> Rows, LeaderboardEntry? Own, int Players)
{
    public const string LocalSource = "All time  ·  on this computer";

    public static readonly LeaderboardPage Empty = new(null, [], null, 0);

    /// <summary>The line under the title: which board, from where.</summary>
    public string Source { get; init; } = LocalSource;

    /// <summary>The player's own row with its neighbours, shown below the best rows.</summary>
    public IReadOnlyList<LeaderboardRow> Around { get; init; } = [];

    /// <summary>Lines on the player's runs: waiting to be sent, being verified, rejected.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];
}
