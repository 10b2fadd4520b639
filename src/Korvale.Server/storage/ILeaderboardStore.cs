namespace Korvale.Server.Storage;

/// <summary>
/// Everything the server keeps. Each write is one transaction, and each change of a run's state
/// names the state it expects, so that a kill at any moment loses no accepted score and no run
/// is decided twice. SQLite is the embedded default (<see cref="SqliteLeaderboardStore"/>); a
/// store for many server instances implements the same interface. A board is keyed by one
/// number, the <c>season</c> of its runs and entries: 0 and up for a season's timed board, and
/// negative (−1 − season) for its untimed board (<see cref="Board.Boards"/>); a store keeps and
/// compares it as it is.
/// </summary>
public interface ILeaderboardStore
{
    /// <summary>Brings the schema up to this build's version; a no-op when it is there.</summary>
    Task MigrateAsync(CancellationToken ct);

    /// <summary>The schema version the store holds.</summary>
    Task<int> SchemaVersionAsync(CancellationToken ct);

    /// <summary>Adds a player; false when the name (ignoring case) is taken.</summary>
    Task<bool> AddPlayerAsync(PlayerRecord player, string nameKey, CancellationToken ct);

    Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken ct);

    /// <summary>Adds an open run; the player's oldest open runs beyond
    /// <paramref name="maxOpen"/> (this one included) are abandoned.</summary>
    Task AddRunAsync(RunRecord run, int maxOpen, CancellationToken ct) => AddRunAsync(run, maxOpen, "", ct);

    /// <summary>Adds an open run issued to race the ranked run <paramref name="ghost"/> (empty:
    /// none), in the same transaction; otherwise as <see cref="AddRunAsync(RunRecord, int, CancellationToken)"/>.</summary>
    Task AddRunAsync(RunRecord run, int maxOpen, string ghost, CancellationToken ct);

    /// <summary>The ghost the run was issued to race, or empty.</summary>
    Task<string> GhostOfAsync(string runId, CancellationToken ct);

    Task<RunRecord?> FindRunAsync(string runId, CancellationToken ct);

    Task<IReadOnlyList<StretchEvent>> EventsAsync(string runId, CancellationToken ct);

    /// <summary>Appends an event as number <paramref name="index"/> of an open run; false when
    /// the run is no longer open or another event took that number first.</summary>
    Task<bool> AddEventAsync(string runId, int index, StretchEvent e, CancellationToken ct);

    /// <summary>An open run becomes queued with its recording; false when it was not open.</summary>
    Task<bool> SubmitAsync(string runId, byte[] recording, long atMs, CancellationToken ct);

    /// <summary>An open run is refused at its submission (its recording is not kept).</summary>
    Task<bool> RejectOpenAsync(string runId, string reason, string detail, long atMs, CancellationToken ct);

    /// <summary>The queued runs, oldest submission first.</summary>
    Task<IReadOnlyList<string>> QueuedRunsAsync(CancellationToken ct);

    Task<byte[]?> RecordingAsync(string runId, CancellationToken ct);

    /// <summary>A queued run is accepted with the score the server computed, and becomes the
    /// player's entry on its season's board when it beats the one there; false when the run was
    /// not queued (already decided).</summary>
    Task<bool> AcceptAsync(string runId, int score, long atMs, CancellationToken ct);

    /// <summary>A queued run is rejected; its recording is dropped.</summary>
    Task<bool> RejectQueuedAsync(string runId, string reason, string detail, long atMs, CancellationToken ct);

    /// <summary>The best entries after <paramref name="after"/> (from the top without one).</summary>
    Task<IReadOnlyList<BoardEntry>> TopAsync(int season, int limit, BoardCursor? after, CancellationToken ct);

    Task<BoardEntry?> EntryAsync(int season, string playerId, CancellationToken ct);

    /// <summary>Up to <paramref name="each"/> entries either side of the player's, with it.</summary>
    Task<IReadOnlyList<BoardEntry>> AroundAsync(int season, string playerId, int each, CancellationToken ct);

    Task<long> CountAsync(int season, CancellationToken ct);

    /// <summary>The recording of an accepted run, or null.</summary>
    Task<byte[]?> AcceptedRecordingAsync(string runId, CancellationToken ct);

    /// <summary>Runs and accepted runs counted, for the health endpoint and the tests.</summary>
    Task<StoreCounts> CountsAsync(CancellationToken ct);
}
