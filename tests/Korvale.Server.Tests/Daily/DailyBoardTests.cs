/*
 * Tests the daily challenge over HTTP: which path a day has, which runs its timed and untimed
 * boards take, and when they close. Timed runs are started, reported and submitted like normal
 * ones, while untimed runs arrive as a finished recording in one request. Most tests use the
 * shared server with new players. The two that move the clock to the edge of a day start a server
 * of their own, so that the day does not change under the others. The private helpers at the end
 * make the requests and check their status codes.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Daily;
using Korvale.Recording;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Daily;

/// <summary>
/// The daily boards: one path per UTC day by the server's clock, one board per day with ranks of
/// its own, the perfect pilot's score beside it, and no run on a day's path ever counted on the
/// all-time boards, nor any other run on a day's.
/// </summary>
public sealed class DailyBoardTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public DailyBoardTests(SharedServer server) => _server = server;

    private TestServerHost Host => _server.Host;

    /// <summary>
    /// Worked out from the server's clock at each read, not from the machine's date, so it follows
    /// that clock when it moves.
    /// </summary>
    private int Today => DailyPath.DayAt(Host.Clock.GetUtcNow());

    [BackendFact]
    public async Task Todays_challenge_is_the_days_path_and_its_reference_is_the_perfect_pilots_score()
    {
        var first = await Host.Client.GetFromJsonAsync("/v1/daily", ProtocolJson.Default.DailyResponse);
        Assert.Equal(Today, first!.Day);
        Assert.Equal(DailyPath.Seed(Today), first.Seed);
        Assert.Equal(DailyPath.DateOf(Today), first.Date);
        // The untimed board stays open until 06:00 UTC on the following day: for day 100 that is
        // the start of day 101 plus six hours.
        Assert.Equal(DateTimeOffset.UnixEpoch.AddDays(Today + 1).AddHours(6).ToUnixTimeMilliseconds(), first.UntimedUntilMs);

        // Computed off the request path by a child process; the read says null until it is there.
        DailyResponse? read = first;
        // Up to 600 reads 100 ms apart, so about a minute at least. If the reference never
        // arrives, the comparison below fails on null.
        for (int i = 0; i < 600 && read!.Reference == null; i++)
        {
            await Task.Delay(100);
            read = await Host.Client.GetFromJsonAsync("/v1/daily", ProtocolJson.Default.DailyResponse);
        }
        Assert.Equal(HonestRuns.Reference(Today), read!.Reference);

        var yesterday = await Host.Client.GetFromJsonAsync($"/v1/daily?day={Today - 1}", ProtocolJson.Default.DailyResponse);
        // A past day can still be read by number and keeps its own seed.
        Assert.Equal(DailyPath.Seed(Today - 1), yesterday!.Seed);
    }

    [BackendTheory]
    [InlineData("/v1/daily?day=tomorrow")]
    [InlineData("/v1/daily?season=0")]
    [InlineData("/v1/daily?day=20453")]
    [InlineData("/v1/board?board=daily&season=0")]
    [InlineData("/v1/board?board=timed&day=20900")]
    [InlineData("/v1/board?day=20900")]
    [InlineData("/v1/board/count?board=daily&day=84007")]
    [InlineData("/v1/board/count?board=daily&day=20900&day=20901")]
    [InlineData("/v1/board/count?board=weekly&day=20900")]
    [InlineData("/v1/board/count?season=10020900")]
    public async Task A_day_or_a_board_outside_the_protocol_is_refused(string query)
    {
        // Attribute arguments must be constants, so the first case holds a word that becomes the
        // number of the next day here. The other queries pass through unchanged.
        using var response = await Host.Client.GetAsync(query.Replace("tomorrow", (Today + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [BackendFact]
    public async Task Daily_runs_rank_on_their_days_board_only_and_the_all_time_boards_never_see_them()
    {
        var ada = await Host.NewPlayer().RegisterAsync();
        var bo = await Host.NewPlayer().RegisterAsync();
        // Different pilot seeds, so the two players do not simply send the same run.
        var adaRun = await PlayDailyAsync(ada, pilotSeed: 1);
        var boRun = await PlayDailyAsync(bo, pilotSeed: 2);
        Assert.Equal("accepted", adaRun.Status.State);
        Assert.Equal("accepted", boRun.Status.State);

        var board = await Host.Client.GetFromJsonAsync($"/v1/board?board=daily&day={Today}&limit=100", ProtocolJson.Default.BoardPageResponse);
        Assert.Equal("daily", board!.Board);
        Assert.Equal(Today, board.Season);
        // Other tests use the same server, so only these two players' entries are picked out, in
        // board order.
        var ranked = board.Entries.Where(e => e.PlayerId == ada.PlayerId || e.PlayerId == bo.PlayerId).ToList();
        Assert.Equal(2, ranked.Count);
        // The scores may be equal, but the ranks may not.
        Assert.True(ranked[0].Score >= ranked[1].Score && ranked[0].Rank < ranked[1].Rank);
        // A run's score is nullable in its status, hence the cast of the board's scores to the
        // same type.
        Assert.Equal(new[] { adaRun.Status.Score, boRun.Status.Score }.OrderDescending(), ranked.Select(e => (int?)e.Score));

        // Asks for the second player's neighbours on the daily board; the answer must name that
        // board and day, not the all-time one.
        var around = await Host.Client.GetFromJsonAsync($"/v1/board/around/{bo.PlayerId}?board=daily&day={Today}&each=1", ProtocolJson.Default.BoardPageResponse);
        Assert.Contains(around!.Entries, e => e.PlayerId == bo.PlayerId);
        Assert.Equal(("daily", Today), (around.Board, around.Season));

        // Read by default as today's board; the caller's own entry and rank too.
        var me = await ReadMeAsync(ada, "?board=daily");
        Assert.Equal(adaRun.Status.Score, me!.Entry.Score);
        Assert.Equal(Today, me.Season);

        // Neither all-time board has them.
        await _server.AssertNotRankedAsync(ada, "run_000000000000000000000000");
        // The check above reads the default all-time board; the untimed one has to be asked for by
        // name.
        using (var untimed = await ada.SendAsync(HttpMethod.Get, "/v1/board/me?board=untimed"))
        {
            Assert.Equal(HttpStatusCode.NotFound, untimed.StatusCode);
        }
        // And yesterday's board is another board.
        var other = await Host.Client.GetFromJsonAsync($"/v1/board/count?board=daily&day={Today - 1}", ProtocolJson.Default.BoardCountResponse);
        // Holds only while no test on the shared server gets a run accepted for yesterday. One
        // that needs that should start its own host.
        Assert.Equal(0, other!.Total);
    }

    [BackendTheory]
    [InlineData("a daily recording submitted to an all-time run")]
    [InlineData("a daily recording sent as an all-time untimed run")]
    [InlineData("an all-time recording submitted to a daily run")]
    [InlineData("an all-time untimed recording sent for a day's board")]
    [InlineData("a daily recording of a day not yet begun")]
    [InlineData("a daily recording of a day whose board has closed")]
    public async Task A_run_is_refused_on_a_board_of_the_other_kind(string attempt)
    {
        var player = await Host.NewPlayer().RegisterAsync();
        // Baseline for the check after the switch, as the shared store already counts other tests'
        // runs.
        long acceptances = (await Host.Store.CountsAsync(default)).Acceptances;
        // There are two kinds of refusal. A recording submitted to a started run is judged against
        // that run's seed and rejected in the answer, while a recording sent without a run is
        // turned away with 409 and an error code.
        switch (attempt)
        {
            case "a daily recording submitted to an all-time run":
                {
                    var run = await player.StartRunAsync();
                    // An honest recording of today's path, but the run was issued another seed, so
                    // it fails on the seed alone.
                    var rec = HonestRuns.RecordDaily(Today);
                    await player.ReportAsync(run.RunId, rec);
                    using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
                    var status = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
                    Assert.Equal(("rejected", "seed"), (status!.State, status.Reason));
                    break;
                }
            case "a daily recording sent as an all-time untimed run":
                await AssertRefusedAsync(player, "/v1/untimed-runs", HonestRuns.RecordDaily(Today), "daily");
                break;
            case "an all-time recording submitted to a daily run":
                {
                    var run = await StartDailyAsync(player);
                    // The same mismatch the other way round: the run has the day's seed and the
                    // recording has 4242.
                    var rec = HonestRuns.Record(seed: 4242);
                    await player.ReportAsync(run.RunId, rec);
                    using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
                    var status = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
                    Assert.Equal(("rejected", "seed"), (status!.State, status.Reason));
                    break;
                }
            case "an all-time untimed recording sent for a day's board":
                await AssertRefusedAsync(player, "/v1/daily/untimed-runs", HonestRuns.Record(seed: 4244), "daily");
                break;
            case "a daily recording of a day not yet begun":
                // A day that has not started gets the same error code as one that is over.
                await AssertRefusedAsync(player, "/v1/daily/untimed-runs", HonestRuns.RecordDaily(Today + 1), "day-closed");
                break;
            default:
                // Two days back, because yesterday's board may still be in its grace period before
                // 06:00. The board of two days ago closed at 06:00 yesterday, so it is shut at any
                // hour.
                await AssertRefusedAsync(player, "/v1/daily/untimed-runs", HonestRuns.RecordDaily(Today - 2), "day-closed");
                break;
        }
        // Whichever way the attempt was refused, no acceptance may have been counted and the
        // player must be missing from today's board.
        Assert.Equal(acceptances, (await Host.Store.CountsAsync(default)).Acceptances);
        using var daily = await player.SendAsync(HttpMethod.Get, $"/v1/board/me?board=daily&day={Today}");
        Assert.Equal(HttpStatusCode.NotFound, daily.StatusCode);
    }

    [BackendFact]
    public async Task A_daily_run_played_offline_ranks_on_the_days_untimed_board_until_its_grace_ends()
    {
        // A server of its own, since the clock is pushed past midnight and on to the closing time.
        await using var host = await TestServerHost.StartAsync();
        int day = DailyPath.DayAt(host.Clock.GetUtcNow());
        var player = await host.NewPlayer().RegisterAsync();
        var rec = HonestRuns.RecordDaily(day);
        using (var sent = await SendAsync(player, "/v1/daily/untimed-runs", HonestRuns.Bytes(rec)))
        {
            Assert.Equal(HttpStatusCode.Accepted, sent.StatusCode);
            var queued = await sent.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
            // No run was started beforehand, so the ID to wait for comes from the answer to the
            // upload.
            var status = await player.DecidedAsync(queued!.RunId);
            // The fallback of -1 makes the nullable score comparable in the tuple, and a missing
            // score fails the check.
            Assert.Equal(("accepted", rec.Outcome.Score), (status.State, status.Score ?? -1));
        }
        var me = await ReadMeAsync(player, $"?board=daily-untimed&day={day}");
        Assert.Equal(("daily-untimed", day), (me!.Board, me.Season));
        // The untimed entry must not appear on the timed board of the same day.
        using (var timed = await player.SendAsync(HttpMethod.Get, $"/v1/board/me?board=daily&day={day}"))
        {
            Assert.Equal(HttpStatusCode.NotFound, timed.StatusCode);
        }

        // After midnight the day's board still takes them for the grace, and then no more.
        var closes = DateTimeOffset.UnixEpoch.AddDays(day + 1).AddHours(6);
        // Moves to one second before closing, where a recording of the day is still taken.
        host.Clock.Advance((closes - host.Clock.GetUtcNow()).TotalSeconds - 1);
        using (var late = await SendAsync(player, "/v1/daily/untimed-runs", HonestRuns.Bytes(HonestRuns.RecordDaily(day, pilotSeed: 2))))
        {
            Assert.Equal(HttpStatusCode.Accepted, late.StatusCode);
        }
        // This reaches the closing time itself, which is already too late: the period includes its
        // start but not its end.
        host.Clock.Advance(1);
        await AssertRefusedAsync(player, "/v1/daily/untimed-runs", HonestRuns.RecordDaily(day, pilotSeed: 3), "day-closed");
    }

    [BackendFact]
    public async Task A_run_started_before_midnight_counts_for_its_day_when_it_ends_after()
    {
        await using var host = await TestServerHost.StartAsync();
        var now = host.Clock.GetUtcNow();
        int day = DailyPath.DayAt(now);
        // Leaves 20 seconds before midnight UTC. From noon, for example, the clock moves 43,200 -
        // 20 = 43,180 seconds.
        host.Clock.Advance((DateTimeOffset.UnixEpoch.AddDays(day + 1) - now).TotalSeconds - 20);
        var player = await host.NewPlayer().RegisterAsync();
        var run = await StartDailyAsync(player);
        Assert.Equal((day, DailyPath.Seed(day)), (run.Day, run.Seed));
        var rec = HonestRuns.RecordDaily(day, skill: Korvale.Demo.PilotSkill.Good);
        // A shorter run would end before midnight and the test would pass without testing
        // anything, so the length is checked first.
        Assert.True(RunTimeline.Of(rec)[^1].GameTime > 20, "the run must last past midnight");
        await player.ReportAsync(run.RunId, rec);
        // Reporting the events moves the server's clock along with the run, and this confirms that
        // it has crossed into the next day before the submission.
        Assert.Equal(day + 1, DailyPath.DayAt(host.Clock.GetUtcNow()));
        using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
        Assert.Equal("accepted", (await player.DecidedAsync(run.RunId)).State);
        // The day is given explicitly, because a read without one would now mean the new day's
        // board.
        var me = await ReadMeAsync(player, $"?board=daily&day={day}");
        Assert.Equal(day, me!.Season);
        // The next run started is on the new day's path.
        var next = await StartDailyAsync(player);
        Assert.Equal(day + 1, next.Day);
    }

    [BackendFact]
    public async Task A_normal_run_is_never_issued_a_days_seed()
    {
        var player = await Host.NewPlayer().RegisterAsync();
        // Seeds are drawn by the server, so this is a sample of twenty and not a proof. A run with
        // a day's seed would let a recording fit both kinds of board.
        for (int i = 0; i < 20; i++)
        {
            var run = await player.StartRunAsync();
            Assert.False(DailyPath.IsDaySeed(run.Seed));
        }
    }

    /// <summary>
    /// Sends the current build's version, as another one would be refused, and expects 201. The
    /// answer tells which day the run counts for, which callers use instead of assuming today.
    /// </summary>
    private static async Task<DailyRunResponse> StartDailyAsync(PlayerSession player)
    {
        using var response = await player.SendAsync(HttpMethod.Post, "/v1/daily/runs", JsonContent.Create(new StartRunRequest(GameBuild.Version), ProtocolJson.Default.StartRunRequest));
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.DailyRunResponse))!;
    }

    /// <summary>
    /// Plays a whole timed run, from start to final decision, and returns whatever was decided;
    /// callers check for acceptance themselves.
    /// </summary>
    private async Task<(RunRecording Recording, RunStatusResponse Status)> PlayDailyAsync(PlayerSession player, int pilotSeed)
    {
        var run = await StartDailyAsync(player);
        Assert.Equal((Today, DailyPath.Seed(Today)), (run.Day, run.Seed));
        var rec = HonestRuns.RecordDaily(run.Day, pilotSeed);
        // The recording states its own day, which must agree with the day the run was issued for.
        Assert.Equal(run.Day, rec.Start.Day);
        await player.ReportAsync(run.RunId, rec);
        using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        return (rec, await player.DecidedAsync(run.RunId));
    }

    /// <summary>
    /// Posts the encoded recording as a raw binary body, without a run ID. The caller owns the
    /// response and disposes it.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(PlayerSession player, string path, byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return player.SendAsync(HttpMethod.Post, path, content);
    }

    /// <summary>
    /// Expects 409 and compares the error code too, since a wrong kind of board and a closed day
    /// share that status.
    /// </summary>
    private static async Task AssertRefusedAsync(PlayerSession player, string path, RunRecording rec, string error)
    {
        using var response = await SendAsync(player, path, HonestRuns.Bytes(rec));
        Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
        Assert.Equal(error, (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
    }

    /// <summary>
    /// Insists on 200, so it suits only players who should have an entry. Tests of a missing entry
    /// send the request themselves and expect 404.
    /// </summary>
    private static async Task<BoardEntryResponse?> ReadMeAsync(PlayerSession player, string query)
    {
        using var response = await player.SendAsync(HttpMethod.Get, "/v1/board/me" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse);
    }
}
