using System.Collections.Concurrent;
using Korvale.Server.Storage;

namespace Korvale.Server.Ranks;

public sealed partial class RankedLeaderboardStore
{
    private readonly ConcurrentDictionary<int, Task> _rebuilds = new();
    private readonly ConcurrentDictionary<int, bool> _unapplied = new();
    private int _failing;

    /// <summary>The acceptance is the store's; the player's entry as it now stands is then
    /// applied to the index. When that fails the board is marked for a rebuild, which takes the
    /// entry from the store: the index may lag, the record never does.</summary>
    public async Task<bool> AcceptAsync(string runId, int score, long atMs, CancellationToken ct)
    {
        if (!await store.AcceptAsync(runId, score, atMs, ct))
        {
            return false;
        }
        var run = await store.FindRunAsync(runId, CancellationToken.None);
        if (run == null)
        {
            return true;
        }
        if (!index.IsConnected)
        {
            _unapplied[run.Season] = true;
            Fallback();
            return true;
        }
        try
        {
            var entry = await store.UnrankedEntryAsync(run.Season, run.PlayerId, CancellationToken.None);
            if (entry != null)
            {
                await index.ApplyAsync(run.Season, entry.Score, entry.Seq, entry.PlayerId);
            }
        }
        catch (Exception e) when (StoreFailures.IsOutside(e))
        {
            Failed("applying an acceptance to the rank index", e);
            _unapplied[run.Season] = true;
        }
        return true;
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(int season, int limit, BoardCursor? after, CancellationToken ct)
    {
        if (await IndexReadyAsync(season))
        {
            var page = await store.PageAsync(season, after, limit, ct);
            if (page.Count == 0)
            {
                return page;
            }
            long? rank = await IndexedAsync(() => index.RankAsync(season, page[0].Seq, page[0].PlayerId));
            if (rank != null)
            {
                return page.Select((e, i) => e with { Rank = rank.Value + i }).ToList();
            }
        }
        return await store.TopAsync(season, limit, after, ct);
    }

    public async Task<BoardEntry?> EntryAsync(int season, string playerId, CancellationToken ct)
    {
        if (await IndexReadyAsync(season))
        {
            var entry = await store.UnrankedEntryAsync(season, playerId, ct);
            if (entry == null)
            {
                return null;
            }
            long? rank = await IndexedAsync(() => index.RankAsync(season, entry.Seq, entry.PlayerId));
            if (rank != null)
            {
                return entry with { Rank = rank.Value };
            }
        }
        return await store.EntryAsync(season, playerId, ct);
    }

    /// <summary>The neighbours by rank from the index, their names and scores from the store; the
    /// store's answer whenever the two disagree on any of them (an acceptance between the two
    /// reads, or one not yet applied).</summary>
    public async Task<IReadOnlyList<BoardEntry>> AroundAsync(int season, string playerId, int each, CancellationToken ct)
    {
        if (await IndexReadyAsync(season))
        {
            var own = await store.UnrankedEntryAsync(season, playerId, ct);
            if (own == null)
            {
                return [];
            }
            var around = await IndexedAsync<(long Rank, IReadOnlyList<(string PlayerId, int Score, long Seq)> Members)?>(async () =>
            {
                long? rank = await index.RankAsync(season, own.Seq, own.PlayerId);
                return rank == null ? null : (rank.Value, await index.RangeAsync(season, rank.Value - each, rank.Value + each));
            });
            if (around is { } found)
            {
                var entries = (await store.EntriesOfAsync(season, found.Members.Select(m => m.PlayerId).ToList(), ct)).ToDictionary(e => e.PlayerId, StringComparer.Ordinal);
                long first = Math.Max(1, found.Rank - each);
                List<BoardEntry>? result = new(found.Members.Count);
                for (int i = 0; i < found.Members.Count; i++)
                {
                    var member = found.Members[i];
                    if (!entries.TryGetValue(member.PlayerId, out var e) || e.Score != member.Score || e.Seq != member.Seq)
                    {
                        result = null;
                        break;
                    }
                    result.Add(e with { Rank = first + i });
                }
                if (result != null)
                {
                    return result;
                }
            }
        }
        return await store.AroundAsync(season, playerId, each, ct);
    }

    public async Task<long> CountAsync(int season, CancellationToken ct)
    {
        if (await IndexReadyAsync(season) && await IndexedAsync<long?>(async () => await index.CountAsync(season)) is { } count)
        {
            return count;
        }
        return await store.CountAsync(season, ct);
    }

    /// <summary>Builds, at the start, the index of every board the store holds that Redis does
    /// not (in the background; reads count in the store meanwhile).</summary>
    public async Task WarmAsync(CancellationToken ct)
    {
        IReadOnlyList<int> seasons;
        try
        {
            seasons = await store.SeasonsAsync(ct);
        }
        catch (Exception e) when (StoreFailures.IsOutside(e))
        {
            Failed("listing the boards for the rank index", e);
            return;
        }
        foreach (int season in seasons)
        {
            await IndexReadyAsync(season);
        }
    }

    /// <summary>Marks as not whole, in Redis, each board an acceptance of this process could not
    /// be applied to (once Redis answers again).</summary>
    public async Task ForgetUnappliedAsync()
    {
        if (!index.IsConnected)
        {
            return;
        }
        foreach (int season in _unapplied.Keys)
        {
            try
            {
                await index.ForgetAsync(season);
                _unapplied.TryRemove(season, out _);
            }
            catch (Exception e) when (StoreFailures.IsOutside(e))
            {
                Failed("marking a board of the rank index for a rebuild", e);
                return;
            }
        }
    }

    /// <summary>Whether the index holds the whole board now; when it does not, a rebuild is
    /// started (one at a time a board in this process, one at a time in all, by Redis's lock).</summary>
    private async Task<bool> IndexReadyAsync(int season)
    {
        if (!index.IsConnected)
        {
            Fallback();
            return false;
        }
        try
        {
            if (_unapplied.TryRemove(season, out _))
            {
                // An acceptance this process could not apply: no instance may trust the set.
                await index.ForgetAsync(season);
            }
            if (await index.IsReadyAsync(season))
            {
                status.Mode = RankStatus.Redis;
                if (Interlocked.Exchange(ref _failing, 0) == 1)
                {
                    ServerLog.RankMode(logger, RankStatus.Redis + " again");
                }
                return true;
            }
        }
        catch (Exception e) when (StoreFailures.IsOutside(e))
        {
            Failed("reading the rank index", e);
            return false;
        }
        StartRebuild(season);
        Fallback();
        return false;
    }

    private void StartRebuild(int season)
    {
        if (_rebuilds.ContainsKey(season))
        {
            return;
        }
        var tcs = new TaskCompletionSource();
        if (!_rebuilds.TryAdd(season, tcs.Task))
        {
            return;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                var (entries, wallMs) = await index.RebuildAsync(store, season, CancellationToken.None);
                if (entries >= 0)
                {
                    ServerLog.RankIndexRebuilt(logger, season, entries, wallMs);
                }
            }
            catch (Exception e) when (StoreFailures.IsOutside(e))
            {
                Failed("rebuilding the rank index", e);
            }
            finally
            {
                _rebuilds.TryRemove(season, out _);
                tcs.SetResult();
            }
        });
    }

    /// <summary>An index read, or null when Redis fails it (the caller then reads the store).</summary>
    private async Task<T?> IndexedAsync<T>(Func<Task<T?>> read)
    {
        try
        {
            return await read();
        }
        catch (Exception e) when (StoreFailures.IsOutside(e))
        {
            Failed("reading the rank index", e);
            return default;
        }
    }

    private void Fallback() => status.Mode = RankStatus.Fallback;

    private void Failed(string what, Exception e)
    {
        Fallback();
        if (Interlocked.Exchange(ref _failing, 1) == 0)
        {
            ServerLog.StoreFailed(logger, what, StoreFailures.Line(e) + "; ranks are counted in the store meanwhile");
        }
    }
}
