/*
 * Takes 200 players through registering, starting, recording, reporting, submitting and waiting
 * for a verdict against one server process, each stage finished for all of them before the next
 * begins. The arrays of players, runs and recordings share one index, so that i ties a player to
 * the run and the score expected of it. While submissions and verdicts are under way, WatchAsync
 * polls the health endpoint for the longest queue seen. The board read by ReadBoardAsync is then
 * checked against the recordings' own scores, which need no server to compute.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;
using Xunit.Abstractions;

namespace Korvale.Server.Tests.EndToEnd;

/// <summary>
/// The real server process on loopback with 200 players who play honest runs at the same time
/// (their events on the real clock) and then all submit at once into a queue of 50: each
/// refused submission waits its Retry-After and tries again. Bounded: every wait and retry has
/// a limit, and the test stops the server itself.
/// </summary>
[Collection("EndToEnd")]
public sealed class LoadTests(ITestOutputHelper output)
{
    private const int Players = 200;
    private const int QueueLimit = 50;

    [BackendFact]
    public async Task Two_hundred_players_submitting_at_once_are_each_accepted_once_and_ranked_as_a_sort_would()
    {
        string folder = TempFolder.Make();
        // The rate limits are set far above what 200 players send, so that a full queue is the one
        // refusal the submit loop has to accept.
        using var server = await ServerProcess.StartAsync(folder, "--workers", "4", "--queue-limit", QueueLimit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--rate-address", "1000000", "--rate-player", "100000", "--rate-register", "100000");
        using var http = server.Client();
        var clock = Stopwatch.StartNew();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(i => PlayerSession.Remote(http).RegisterAsync($"load {i}")));
        var runs = await Task.WhenAll(players.Select(p => p.StartRunAsync()));
        // ToArray records each run once, here; a lazy sequence would play the runs again at each
        // later use.
        var recordings = runs.Select((r, i) => HonestRuns.Record(r.Seed, pilotSeed: i + 1)).ToArray();
        var recorded = clock.Elapsed;
        await Task.WhenAll(players.Select((p, i) => p.ReportAsync(runs[i].RunId, recordings[i])));
        var played = clock.Elapsed;

        int mostWaiting = 0, refused = 0;
        using var watching = new CancellationTokenSource();
        // Only the watcher's callback writes mostWaiting, so a plain Math.Max will do; refused is
        // raised by many players at once and needs Interlocked.
        var watcher = WatchAsync(http, w => mostWaiting = Math.Max(mostWaiting, w), watching.Token);
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            byte[] bytes = HonestRuns.Bytes(recordings[i]);
            for (int attempt = 0; attempt < 100; attempt++)
            {
                using var response = await p.SubmitAsync(runs[i].RunId, bytes);
                if (response.StatusCode == HttpStatusCode.Accepted)
                {
                    return;
                }
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                Interlocked.Increment(ref refused);
                // The wait is read as a number of seconds: a Retry-After given as a date would
                // leave Delta null and fail the test.
                await Task.Delay(response.Headers.RetryAfter!.Delta!.Value);
            }
            Assert.Fail($"player {i} was refused 100 times");
        }));
        var statuses = await Task.WhenAll(players.Select((p, i) => p.DecidedAsync(runs[i].RunId, pollMs: 200)));
        // Awaiting the watcher after the cancel makes mostWaiting final before it is checked, and
        // brings out any failure of a health request.
        await watching.CancelAsync();
        await watcher;
        long peak = server.PeakMemoryBytes();

        for (int i = 0; i < Players; i++)
        {
            Assert.True(statuses[i].State == "accepted", $"player {i}: {statuses[i].Reason} ({statuses[i].Detail})");
            Assert.Equal(recordings[i].Outcome.Score, statuses[i].Score);
        }
        var board = await ReadBoardAsync(http);
        Assert.Equal(Players, board.Count);
        Assert.Equal(recordings.Select(r => r.Outcome.Score).OrderDescending(), board.Select(e => e.Score));
        Assert.Equal(runs.Select(r => r.RunId).Order(), board.Select(e => e.RunId).Order());
        var mine = await Task.WhenAll(players.Select(p => p.SendAsync(HttpMethod.Get, "/v1/board/me")));
        for (int i = 0; i < Players; i++)
        {
            var me = (await mine[i].Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse))!.Entry;
            int score = recordings[i].Outcome.Score;
            // Equal scores may be ranked in any order among themselves: with scores 90, 70, 70 and
            // 50, a 70 may hold rank 2 (one score above it, plus 1) to 3 (three scores at least as
            // high).
            Assert.InRange(me.Rank, 1 + recordings.Count(r => r.Outcome.Score > score), recordings.Count(r => r.Outcome.Score >= score));
            Assert.Equal(board[(int)me.Rank - 1].PlayerId, players[i].PlayerId);
            mine[i].Dispose();
        }
        Assert.InRange(mostWaiting, 0, QueueLimit);
        Assert.InRange(peak, 1, 768L << 20);
        output.WriteLine($"{Players} players: recorded in {recorded.TotalSeconds:0.0} s, played by {played.TotalSeconds:0.0} s, all decided by {clock.Elapsed.TotalSeconds:0.0} s; " +
            $"{refused} submissions refused with 503, most waiting {mostWaiting}; longest run {recordings.Max(r => r.GameSeconds):0.0} game s; server peak memory {peak >> 20} MiB");
    }

    private static async Task WatchAsync(HttpClient http, Action<int> waiting, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            // The stop token is kept from the request, so that a cancel ends only the pause below
            // and never cuts a health read short.
            var health = await http.GetFromJsonAsync("/health", ProtocolJson.Default.HealthResponse, CancellationToken.None);
            waiting(health!.Waiting);
            try
            {
                await Task.Delay(10, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Follows each page's Next as the following page's cursor until it is null. A hundred pages of
    /// 100 bound the loop, so a board past 10,000 entries would come back cut.
    /// </summary>
    internal static async Task<List<BoardEntryDto>> ReadBoardAsync(HttpClient http)
    {
        var all = new List<BoardEntryDto>();
        string? next = null;
        for (int page = 0; page < 100; page++)
        {
            var body = await http.GetFromJsonAsync("/v1/board?limit=100" + (next == null ? "" : "&after=" + next), ProtocolJson.Default.BoardPageResponse);
            all.AddRange(body!.Entries);
            next = body.Next;
            if (next == null)
            {
                break;
            }
        }
        return all;
    }
}
