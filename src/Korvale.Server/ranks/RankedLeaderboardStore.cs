using Korvale.Server.Storage;

namespace Korvale.Server.Ranks;

/// <summary>
/// The PostgreSQL store with the Redis rank index in front of its board reads: a rank, the
/// entries around a player and a board's size come from the sorted set (no row counted), names
/// and scores from the store by key. Everything else is the store's. Whenever the index cannot
/// answer (Redis unreachable, a board being rebuilt, an entry not yet applied) the read is the
/// store's own, counted there: slower, never wrong.
/// </summary>
public sealed partial class RankedLeaderboardStore(PostgresLeaderboardStore store, RedisRankIndex index, RankStatus status, ILogger<ServerLog> logger)
    : ILeaderboardStore, IRunLeases
{
    public Task MigrateAsync(CancellationToken ct) => store.MigrateAsync(ct);

    public Task<int> SchemaVersionAsync(CancellationToken ct) => store.SchemaVersionAsync(ct);

    public Task<bool> AddPlayerAsync(PlayerRecord player, string nameKey, CancellationToken ct) => store.AddPlayerAsync(player, nameKey, ct);

    public Task<PlayerRecord?> FindPlayerAsync(string playerId, CancellationToken ct) => store.FindPlayerAsync(playerId, ct);

    public Task AddRunAsync(RunRecord run, int maxOpen, CancellationToken ct) => store.AddRunAsync(run, maxOpen, ct);

    public Task AddRunAsync(RunRecord run, int maxOpen, string ghost, CancellationToken ct) => store.AddRunAsync(run, maxOpen, ghost, ct);

    public Task<string> GhostOfAsync(string runId, CancellationToken ct) => store.GhostOfAsync(runId, ct);

    public Task<RunRecord?> FindRunAsync(string runId, CancellationToken ct) => store.FindRunAsync(runId, ct);

    public Task<IReadOnlyList<StretchEvent>> EventsAsync(string runId, CancellationToken ct) => store.EventsAsync(runId, ct);

    public Task<bool> AddEventAsync(string runId, int index, StretchEvent e, CancellationToken ct) => store.AddEventAsync(runId, index, e, ct);

    public Task<bool> SubmitAsync(string runId, byte[] recording, long atMs, CancellationToken ct) => store.SubmitAsync(runId, recording, atMs, ct);

    public Task<bool> RejectOpenAsync(string runId, string reason, string detail, long atMs, CancellationToken ct) => store.RejectOpenAsync(runId, reason, detail, atMs, ct);

    public Task<IReadOnlyList<string>> QueuedRunsAsync(CancellationToken ct) => store.QueuedRunsAsync(ct);

    public Task<byte[]?> RecordingAsync(string runId, CancellationToken ct) => store.RecordingAsync(runId, ct);

    public Task<bool> RejectQueuedAsync(string runId, string reason, string detail, long atMs, CancellationToken ct) => store.RejectQueuedAsync(runId, reason, detail, atMs, ct);

    public Task<byte[]?> AcceptedRecordingAsync(string runId, CancellationToken ct) => store.AcceptedRecordingAsync(runId, ct);

    public Task<StoreCounts> CountsAsync(CancellationToken ct) => store.CountsAsync(ct);

    public Task<bool> ClaimAsync(string runId, CancellationToken ct) => store.ClaimAsync(runId, ct);

    public Task<IReadOnlyList<string>> ClaimFreeAsync(int max, CancellationToken ct) => store.ClaimFreeAsync(max, ct);

    public Task<int> QueuedAsync(int upTo, CancellationToken ct) => store.QueuedAsync(upTo, ct);

    public Task<int> ReleaseAllAsync(CancellationToken ct) => store.ReleaseAllAsync(ct);
}
