namespace Korvale.Desktop.Services.Leaderboard;

/// <summary>Why the leaderboard database could not be used.</summary>
public enum StoreFailure
{
    None,

    /// <summary>The file cannot be opened or written (missing folder, permissions, full disk).</summary>
    Unavailable,

    /// <summary>Another program holds a lock longer than we wait.</summary>
    Locked,

    /// <summary>The file is not a database, or fails its integrity check.</summary>
    Damaged,

    /// <summary>The file is a sound database of some other program: it holds tables, views or
    /// triggers that are not the leaderboard's, or a table of the leaderboard's name in another shape.</summary>
    Foreign,

    /// <summary>Anything else SQLite reported.</summary>
    Other,
}
