using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Korvale.Desktop.Services.Online;
using Korvale.Desktop.Tests.Services;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The built game, headless, against the real leaderboard server process on a free loopback
/// port: it registers, plays timed runs with revives at the wall clock's pace, sends its new
/// bests, reads its score back, and runs played while the server could not be reached are sent
/// at the next sign-in as untimed runs.
/// </summary>
[Collection("Online")]
public sealed class OnlineEndToEndTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task The_game_registers_plays_timed_runs_sends_its_bests_and_reads_its_score_back()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        string game = _dir.File("game");

        // The beginner pilot takes a revive offer four times in ten, so a session may have none:
        // sessions of 30 s are played (at most three) until there were several runs and a revive.
        var sessions = new List<OnlineSession>();
        int runs = 0, revives = 0;
        while (sessions.Count < 3 && (runs < 3 || revives < 1))
        {
            var session = OnlineSession.Play(game, server.Url, 30, realTime: true, "--player", "Ada E2E");
            Assert.True(session.ExitCode == 0, session.Describe());
            sessions.Add(session);
            (runs, revives) = (runs + session.Report!.Runs, revives + session.Report.Revives);
        }
        string[] lines = [.. sessions.SelectMany(s => s.Lines)];
        string[] With(string text) => [.. lines.Where(l => l.Contains(text, StringComparison.Ordinal))];

        Assert.True(runs >= 3 && revives >= 1, $"{runs} runs, {revives} revives; " + sessions[^1].Describe());
        Assert.Single(With("leaderboard: registered Ada E2E"));
        Assert.NotEmpty(With("Authentication successful"));
        Assert.NotEmpty(With("Score Added in LeaderBoard"));
        Assert.Empty(With("rejected"));
        var player = OnlineSession.Player(game, server.Url)!;
        Assert.DoesNotContain(lines, l => l.Contains(player.Token, StringComparison.Ordinal));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(OnlineSession.ServerFolder(game, server.Url), "player.txt")));
        }
        // Every best of a finished run was queued, sent and accepted (a last run cut off by the
        // session's end may have raised the stored best without finishing).
        int best = With("leaderboard: queued the run of ")
            .Max(l => int.Parse(l.Split(' ')[5], System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(OnlineSession.StoredBest(game), best, int.MaxValue);
        Assert.Equal(best, (await OwnEntryAsync(server, player.Token)).GetProperty("score").GetInt32());
        Assert.All(With("leaderboard: queued the run of "), l => Assert.Contains("(timed)", l, StringComparison.Ordinal));
        Assert.Empty(OnlineSession.Queued(game, server.Url));

        // The leaderboard screen's data, from the same player's folder.
        using (var w = new ServiceWorld())
        {
            using var client = new OnlineGameServices(w.World, LeaderboardServer.Parse(server.Url, out _)!, game, "Ada E2E");
            bool? signedIn = null;
            client.SignIn(ok => signedIn = ok);
            Assert.True(w.StepUntil(() => signedIn != null) && signedIn == true);
            client.ShowLeaderboardUI();
            Assert.True(w.StepUntil(() => client.OpenScreen != null));
            var screen = client.OpenScreen!;
            var row = Assert.Single(screen.Rows);
            Assert.Equal((1, "Ada E2E", (long)best, true), (row.Rank, row.PlayerName, row.Score, row.IsOwn));
            Assert.Empty(screen.AroundRows);
            Assert.StartsWith("Your rank: #1 of 1", screen.Summary, StringComparison.Ordinal);
            Assert.Equal("All time  ·  " + server.Address.Authority, screen.Source);
        }

        // A new computer for the same player: the sign-in reads the best back into "highscore".
        File.Delete(Path.Combine(game, "prefs.txt"));
        var again = OnlineSession.Idle(game, server.Url, 240);
        Assert.True(again.ExitCode == 0, again.Describe());
        Assert.Empty(again.With("registered"));
        Assert.Equal(best, OnlineSession.StoredBest(game));

        // A best above the board's entry is kept, and reported at sign-in.
        var higher = PrefsWith(game, best + 500);
        var reported = OnlineSession.Idle(game, server.Url, 240);
        Assert.Equal(higher, OnlineSession.StoredBest(game));
        Assert.NotEmpty(reported.With("highscore not on leaderboard yet:- " + higher));
        Assert.NotEmpty(reported.With($"no run of {higher} points is kept on this computer"));
    }

    [Fact]
    public async Task Runs_played_with_the_server_unreachable_are_queued_and_sent_untimed_at_the_next_sign_in()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        string game = _dir.File("game");
        // First on the server, then cut off from it: the same address, but nothing listens there.
        var first = OnlineSession.Idle(game, server.Url, 360, "--player", "Bo E2E");
        Assert.Single(first.With("leaderboard: registered Bo E2E"));
        string url = server.Url;
        server.Dispose();

        var offline = OnlineSession.Play(game, url, 40, realTime: false);

        Assert.True(offline.ExitCode == 0, offline.Describe());
        var queued = OnlineSession.Queued(game, url);
        Assert.NotEmpty(queued);
        Assert.NotEmpty(offline.With("(untimed) to send to"));
        Assert.All(offline.With("leaderboard: sign-in failed"), l => Assert.Contains("cannot reach 127.0.0.1", l, StringComparison.Ordinal));

        using var back = await ServerProcess.StartAsync(_dir.File("server"), new Uri(url).Port);
        var sent = OnlineSession.Idle(game, url, 360);

        Assert.True(sent.ExitCode == 0, sent.Describe());
        Assert.Empty(OnlineSession.Queued(game, url));
        Assert.Equal(queued.Length, sent.With("leaderboard: sent the run of").Length);
        var player = OnlineSession.Player(game, url)!;
        var untimed = await OwnEntryAsync(back, player.Token, untimed: true);
        Assert.Equal(OnlineSession.StoredBest(game), untimed.GetProperty("score").GetInt32());
        using var http = new HttpClient { BaseAddress = back.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/board/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        using var timed = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.NotFound, timed.StatusCode);
    }

    /// <summary>Writes a preferences file with this best (through the game's own store).</summary>
    private static int PrefsWith(string dataDir, int best)
    {
        var store = new Platform.FilePreferenceStore(Path.Combine(dataDir, "prefs.txt"), _ => { });
        store.SetInt("highscore", best);
        return best;
    }

    private static async Task<JsonElement> OwnEntryAsync(ServerProcess server, string token, bool untimed = false)
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, untimed ? "v1/board/me?board=untimed" : "v1/board/me");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("entry");
    }
}
