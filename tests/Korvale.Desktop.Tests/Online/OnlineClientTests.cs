using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Recording;
using Korvale.Desktop.Tests.Services;
using Korvale.Recording;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The online client in a headless service world against a loopback server with canned answers:
/// registration when the name is taken, where the token goes, and what the leaderboard screen
/// shows (the server's top 10, the player's rank with its neighbours, runs waiting and rejected,
/// the server's name).
/// </summary>
public sealed class OnlineClientTests : IDisposable
{
    private readonly ServiceWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public async Task A_taken_name_gets_the_lowest_free_number_and_the_token_travels_in_the_header_only()
    {
        await using var server = await FakeBoardServer.StartAsync();
        server.Taken.UnionWith(["Cy", "Cy 2"]);
        var client = Client(server, "Cy");

        Assert.True(SignIn(client));

        Assert.Equal("Cy 3", client.LocalUserName);
        Assert.Equal(FakeBoardServer.OwnId, client.LocalUserId);
        Assert.Single(_w.Log, l => l.Contains("registered Cy 3", StringComparison.Ordinal) && l.Contains("'Cy' is taken", StringComparison.Ordinal));
        Assert.Equal(FakeBoardServer.Token, PlayerCredentials.Load(client.PlayerFile)!.Token);
        Assert.DoesNotContain(_w.Log, l => l.Contains(FakeBoardServer.Token, StringComparison.Ordinal));

        // The next launch reads the kept player, registers nobody, and shows the token to the server.
        var again = Client(server, "Cy");
        Assert.True(SignIn(again));
        Assert.Equal(3, server.Requests.Count(r => r.Line == "POST /v1/players"));
        var requests = server.Requests.ToArray();
        Assert.DoesNotContain(requests, r => r.Line.Contains("s3cr3t", StringComparison.Ordinal));
        Assert.Contains(requests, r => r.Line.StartsWith("GET /v1/board/me", StringComparison.Ordinal) && r.Authorization == "Bearer " + FakeBoardServer.Token);
    }

    [Fact]
    public async Task The_screen_shows_the_top_ten_the_players_rank_with_its_neighbours_and_its_runs_marked()
    {
        await using var server = await FakeBoardServer.StartAsync(players: 14, ownRank: 12);
        var client = Client(server, "Dee");
        Assert.True(SignIn(client));
        // One run the server rejects, one still waiting to be sent.
        client.Queue.Add(null, 50, SyntheticRuns.Bytes(SyntheticRuns.Of(50, seed: 2)));
        bool? reported = null;
        client.ReportScore(50, "KorvaleBestScore01", ok => reported = ok);
        Assert.True(_w.StepUntil(() => reported != null && !client.Sending));
        Assert.False(reported);
        client.Queue.Add(null, 40, SyntheticRuns.Bytes(SyntheticRuns.Of(40, seed: 4)));

        client.ShowLeaderboardUI();
        Assert.True(_w.StepUntil(() => client.OpenScreen != null));

        var screen = client.OpenScreen!;
        Assert.Equal(Enumerable.Range(1, 10), screen.Rows.Select(r => r.Rank));
        Assert.DoesNotContain(screen.Rows, r => r.IsOwn);
        Assert.Equal([11, 12, 13], screen.AroundRows.Select(r => r.Rank));
        Assert.Equal([false, true, false], screen.AroundRows.Select(r => r.IsOwn));
        Assert.Equal("Your rank: #12 of 14  ·  best 9,880", screen.Summary);
        Assert.Equal("All time  ·  " + new Uri(server.Url).Authority, screen.Source);
        Assert.Contains("1 run waiting to be sent", screen.Notes, StringComparison.Ordinal);
        Assert.Contains("run of 50 rejected (not-replayable)", screen.Notes, StringComparison.Ordinal);
        Assert.Single(_w.Log, l => l.Contains("rejected the run of 50 points (not-replayable", StringComparison.Ordinal));

        // The next launch still marks the rejected run.
        Assert.True(_w.StepUntil(() => File.Exists(client.Sent.FilePath)));
        var later = Client(server, "Dee");
        Assert.True(SignIn(later));
        var marked = Assert.Single(later.Submissions);
        Assert.Equal((50, "rejected", "not-replayable", true), (marked.Score, marked.State, marked.Reason, marked.Untimed));
    }

    [Fact]
    public async Task A_report_asked_for_while_a_sending_has_just_taken_the_run_waits_for_that_sending()
    {
        // The sign-in's sending takes the queued run from the queue; the report for it is asked
        // for after the file is gone but before that sending's answer reaches the main thread.
        await using var server = await FakeBoardServer.StartAsync();
        server.HadUntimed = true;
        using var gate = new SemaphoreSlim(0);
        server.UntimedGate = gate;
        var client = Client(server, "Fay");
        client.Queue.Add(null, 70, SyntheticRuns.Bytes(SyntheticRuns.Of(70, seed: 8)));
        Assert.True(SignIn(client));
        Assert.True(client.Sending);

        gate.Release();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (client.Queue.Paths().Count > 0)
        {
            Assert.True(DateTime.UtcNow < until, "the sending never took the run from the queue");
            Thread.Sleep(5);
        }
        bool? reported = null;
        client.ReportScore(70, "KorvaleBestScore01", ok => reported = ok);
        Assert.True(_w.StepUntil(() => reported != null && !client.Sending));

        Assert.True(reported);
        Assert.DoesNotContain(_w.Log, l => l.Contains("no run of 70 points is kept", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_queued_run_the_server_already_has_is_taken_not_marked_rejected()
    {
        // A kill between a sending and the removal of its queue file leaves the run to be sent
        // again at the next launch; the server answers that it has it.
        await using var server = await FakeBoardServer.StartAsync();
        server.HadUntimed = true;
        var client = Client(server, "Eve");
        Assert.True(SignIn(client));
        client.Queue.Add(null, 60, SyntheticRuns.Bytes(SyntheticRuns.Of(60, seed: 6)));

        bool? reported = null;
        client.ReportScore(60, "KorvaleBestScore01", ok => reported = ok);
        Assert.True(_w.StepUntil(() => reported != null && !client.Sending));

        Assert.True(reported);
        Assert.Empty(client.Queue.Paths());
        Assert.DoesNotContain(client.Submissions, s => s.State == "rejected");
        Assert.Single(_w.Log, l => l.Contains("had the run of 60 points from an earlier sending", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_run_takes_the_seed_fetched_ahead_and_reports_its_moments_in_order_and_without_one_it_is_untimed_with_an_even_seed()
    {
        await using var server = await FakeBoardServer.StartAsync();
        var client = Client(server, "Eve");
        Assert.True(SignIn(client));
        Assert.True(_w.StepUntil(() => client.HasTicket));

        int timed = client.NextSeed();
        foreach (var (kind, frame) in new[] { (RunMoment.Start, 0), (RunMoment.Crash, 90), (RunMoment.Revive, 150), (RunMoment.Pause, 200), (RunMoment.Resume, 400), (RunMoment.Crash, 500), (RunMoment.End, 620) })
        {
            client.OnMoment(new(kind, frame, timed, 0));
        }
        // The next run begins before another seed has come: it is untimed, and tells the server nothing.
        int untimed = client.NextSeed();
        client.OnMoment(new(RunMoment.Start, 0, untimed, 0));
        client.OnMoment(new(RunMoment.Crash, 30, untimed, 0));

        Assert.Equal(7, timed);
        Assert.Equal(0, untimed & 1);
        Assert.True(_w.StepUntil(() => server.Events.Count >= 7));
        _w.Frames(10);
        Assert.Equal(["start 0", "crash 90", "revive 150", "pause 200", "resume 400", "crash 500", "end 620"], server.Events);
    }

    private OnlineGameServices Client(FakeBoardServer server, string name) =>
        new(_w.World, LeaderboardServer.Parse(server.Url, out _)!, _w.Folder, name);

    private bool? SignIn(OnlineGameServices client)
    {
        bool? answer = null;
        client.SignIn(ok => answer = ok);
        Assert.Null(answer);
        Assert.True(_w.StepUntil(() => answer != null), "the sign-in never answered");
        return answer;
    }
}
