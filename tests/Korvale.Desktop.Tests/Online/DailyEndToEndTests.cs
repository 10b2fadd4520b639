using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Korvale.Daily;
using Korvale.Desktop.Tests.Support;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The daily path with the built game, headless, against the real leaderboard server process:
/// two players with data folders of their own get the same path, their daily bests go to the
/// day's board, which ranks them, and never to the all-time best or board; a daily run played
/// while the server could not be reached is queued and sent at the next sign-in to its day's
/// board of runs played offline, unless its day has closed, when it is marked refused and
/// dropped; and the reference score is the same figure worked out by the game and by the server.
/// </summary>
[Collection("Online")]
public sealed class DailyEndToEndTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Two_players_get_the_same_daily_path_and_the_days_board_ranks_them()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        int today = DailyPath.DayAt(DateTimeOffset.UtcNow);
        var players = new[] { ("Ada Daily", "ada", "11"), ("Bo Daily", "bo", "22") };
        var tokens = new List<string>();
        foreach (var (name, folder, seed) in players)
        {
            string game = _dir.File(folder);
            var session = OnlineSession.Play(game, server.Url, 25, realTime: true,
                "--player", name, "--daily", "--seed", seed, "--record", Path.Combine(game, "recs"));
            Assert.True(session.ExitCode == 0, session.Describe());
            Assert.Empty(session.With("rejected"));
            // Every run of the session was on the day's path, whatever the session's own seed.
            var recordings = Directory.GetFiles(Path.Combine(game, "recs"));
            Assert.NotEmpty(recordings);
            foreach (string file in recordings)
            {
                var start = RecordingCodec.ReadHeader(File.ReadAllBytes(file)).Start;
                Assert.Equal((today, DailyPath.Seed(today)), (start.Day, start.Seed));
            }
            Assert.NotEmpty(session.With("(timed) to send to"));
            Assert.Empty(OnlineSession.Queued(game, server.Url));
            // The all-time best is left alone, on this computer and on the server.
            Assert.Equal(0, OnlineSession.StoredBest(game));
            var player = OnlineSession.Player(game, server.Url)!;
            tokens.Add(player.Token);
            using var me = await GetAsync(server, "v1/board/me", player.Token);
            Assert.Equal(HttpStatusCode.NotFound, me.StatusCode);
            using var untimed = await GetAsync(server, "v1/board/me?board=untimed", player.Token);
            Assert.Equal(HttpStatusCode.NotFound, untimed.StatusCode);
            Assert.Contains($"{today} ", File.ReadAllText(Path.Combine(game, "daily.txt")), StringComparison.Ordinal);
        }

        // Verification is asynchronous: the board is read once both runs are decided.
        JsonElement board = default;
        for (int i = 0; i < 300; i++)
        {
            using var page = await GetAsync(server, $"v1/board?board=daily&day={today}&limit=10", null);
            board = JsonDocument.Parse(await page.Content.ReadAsStringAsync()).RootElement.Clone();
            if (board.GetProperty("total").GetInt32() >= 2)
            {
                break;
            }
            await Task.Delay(100);
        }
        var entries = board.GetProperty("entries").EnumerateArray().ToList();
        Assert.Equal(new[] { "Ada Daily", "Bo Daily" }, entries.Select(e => e.GetProperty("name").GetString()).Order());
        Assert.Equal(new[] { 1, 2 }, entries.Select(e => e.GetProperty("rank").GetInt32()));
        Assert.True(entries[0].GetProperty("score").GetInt32() >= entries[1].GetProperty("score").GetInt32());
        foreach (string token in tokens)
        {
            using var me = await GetAsync(server, $"v1/board/me?board=daily&day={today}", token);
            Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        }
    }

    [Fact]
    public async Task The_game_and_the_server_work_out_the_same_reference_score()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        int today = DailyPath.DayAt(DateTimeOffset.UtcNow);
        foreach (int day in new[] { today, today - 1, DailyPath.FirstDay + 400 })
        {
            var game = KorvaleProcess.Run(["--daily-reference", day.ToString(CultureInfo.InvariantCulture)]);
            Assert.True(game.ExitCode == 0, game.Stderr);
            var child = ServerOwnReference(day);
            Assert.Equal(game.Stdout.Trim(), child);
            int score = int.Parse(child, CultureInfo.InvariantCulture);
            Assert.InRange(score, 1, (int)(DailyReference.CapSeconds * 10));
            if (day == DailyPath.FirstDay + 400)
            {
                continue;
            }
            // The server publishes the same figure beside the day's board.
            int? published = null;
            for (int i = 0; i < 300 && published == null; i++)
            {
                using var read = await GetAsync(server, $"v1/daily?day={day}", null);
                var json = JsonDocument.Parse(await read.Content.ReadAsStringAsync()).RootElement;
                Assert.Equal(DailyPath.Seed(day), json.GetProperty("seed").GetInt32());
                published = json.GetProperty("reference").ValueKind == JsonValueKind.Number ? json.GetProperty("reference").GetInt32() : null;
                await Task.Delay(published == null ? 100 : 0);
            }
            Assert.Equal(score, published);
        }
    }

    [Fact]
    public async Task A_daily_run_played_offline_is_queued_and_sent_to_its_days_untimed_board_at_the_next_sign_in()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        string game = _dir.File("game");
        // The server's today (its clock is this one's); a run begun just after midnight is still
        // taken within the grace, so the day is read once, before the run.
        int today = DailyPath.DayAt(DateTimeOffset.UtcNow);
        string url = RegisterThenGoOffline(server, game, "Cy Daily");

        var offline = OnlineSession.Play(game, url, 40, realTime: false, "--daily", "--day", DailyPath.DateOf(today));

        Assert.True(offline.ExitCode == 0, offline.Describe());
        var queued = OnlineSession.Queued(game, url);
        Assert.NotEmpty(queued);
        Assert.All(queued, q => Assert.Equal(today, DayOfQueued(q)));
        Assert.All(offline.With("leaderboard: queued the run of "), l => Assert.Contains("(untimed)", l, StringComparison.Ordinal));
        int best = QueuedBest(offline);
        Assert.Equal(best, DailyBestOn(game, today));
        Assert.Equal(0, OnlineSession.StoredBest(game));

        using var back = await ServerProcess.StartAsync(_dir.File("server"), new Uri(url).Port);
        var sent = OnlineSession.Idle(game, url, 360);

        Assert.True(sent.ExitCode == 0, sent.Describe());
        Assert.Empty(OnlineSession.Queued(game, url));
        Assert.Equal(queued.Length, sent.With("leaderboard: sent the run of").Length);
        Assert.Empty(sent.With("rejected"));
        var player = OnlineSession.Player(game, url)!;
        var board = await BoardOnceDecidedAsync(back, $"v1/board?board=daily-untimed&day={today}&limit=10", 1);
        var entry = Assert.Single(board.GetProperty("entries").EnumerateArray());
        Assert.Equal(("Cy Daily", best, 1), (entry.GetProperty("name").GetString(), entry.GetProperty("score").GetInt32(), entry.GetProperty("rank").GetInt32()));
        using (var mine = await GetAsync(back, $"v1/board/me?board=daily-untimed&day={today}", player.Token))
        {
            Assert.Equal(HttpStatusCode.OK, mine.StatusCode);
        }
        // Nowhere else: not the day's timed board, not the all-time boards, not the all-time best.
        foreach (string other in new[] { $"v1/board/me?board=daily&day={today}", "v1/board/me", "v1/board/me?board=untimed" })
        {
            using var me = await GetAsync(back, other, player.Token);
            Assert.True(me.StatusCode == HttpStatusCode.NotFound, other + ": " + me.StatusCode);
        }
        Assert.Equal(0, OnlineSession.StoredBest(game));
        Assert.Empty(sent.With("highscore not on leaderboard yet"));
    }

    [Fact]
    public async Task A_queued_daily_run_whose_day_has_closed_is_marked_rejected_once_and_the_rest_of_the_queue_is_sent()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        string game = _dir.File("game");
        int today = DailyPath.DayAt(DateTimeOffset.UtcNow);
        // Two days back by the server's clock: past the day's end and its six hours of grace.
        int closed = today - 2;
        string url = RegisterThenGoOffline(server, game, "Di Daily");
        var late = OnlineSession.Play(game, url, 20, realTime: false, "--daily", "--day", DailyPath.DateOf(closed));
        Assert.True(late.ExitCode == 0, late.Describe());
        int lateCount = OnlineSession.Queued(game, url).Length;
        var fresh = OnlineSession.Play(game, url, 20, realTime: false, "--daily", "--day", DailyPath.DateOf(today));
        Assert.True(fresh.ExitCode == 0, fresh.Describe());
        var queued = OnlineSession.Queued(game, url);
        Assert.True(lateCount > 0 && queued.Length > lateCount, $"{lateCount} then {queued.Length} queued");

        using var back = await ServerProcess.StartAsync(_dir.File("server"), new Uri(url).Port);
        var sent = OnlineSession.Idle(game, url, 360);

        Assert.True(sent.ExitCode == 0, sent.Describe());
        // Refused for good: each closed day's run leaves the queue, marked with the reason, and
        // the day's runs queued after it are still sent.
        Assert.Empty(OnlineSession.Queued(game, url));
        Assert.Equal(lateCount, sent.With("is dropped from the queue").Length);
        Assert.All(sent.With("is dropped from the queue"), l => Assert.Contains("day-closed", l, StringComparison.Ordinal));
        Assert.Equal(queued.Length - lateCount, sent.With("leaderboard: sent the run of").Length);
        var marks = OnlineSession.SentMarks(game, url);
        Assert.Equal(lateCount, marks.Count(s => s is { State: "rejected", Reason: "day-closed", Untimed: true }));
        Assert.Equal(queued.Length - lateCount, marks.Count(s => s.State != "rejected"));
        using (var count = await GetAsync(back, $"v1/board/count?board=daily-untimed&day={closed}", null))
        {
            Assert.Equal(0, JsonDocument.Parse(await count.Content.ReadAsStringAsync()).RootElement.GetProperty("total").GetInt32());
        }
        var board = await BoardOnceDecidedAsync(back, $"v1/board?board=daily-untimed&day={today}&limit=10", 1);
        Assert.Equal(QueuedBest(fresh), Assert.Single(board.GetProperty("entries").EnumerateArray()).GetProperty("score").GetInt32());

        // Not tried again at the next launch.
        var again = OnlineSession.Idle(game, url, 240);
        Assert.True(again.ExitCode == 0, again.Describe());
        Assert.Empty(again.With("day-closed"));
        Assert.Empty(again.With("leaderboard: sent the run of"));
    }

    /// <summary>The player registers on the server, which then stops: its address is kept, and
    /// nothing listens there until a server is started on its port again.</summary>
    private static string RegisterThenGoOffline(ServerProcess server, string game, string name)
    {
        var first = OnlineSession.Idle(game, server.Url, 360, "--player", name);
        Assert.Single(first.With("leaderboard: registered " + name));
        string url = server.Url;
        server.Dispose();
        return url;
    }

    /// <summary>The highest score among the runs the session queued.</summary>
    private static int QueuedBest(OnlineSession session) =>
        session.With("leaderboard: queued the run of ").Max(l => int.Parse(l.Split(' ')[5], CultureInfo.InvariantCulture));

    private static int DayOfQueued(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        int end = Array.IndexOf(bytes, (byte)'\n');
        return RecordingCodec.ReadHeader(bytes.AsSpan(end + 1)).Start.Day;
    }

    /// <summary>This computer's best on the day's path, over its profiles (0 for none).</summary>
    private static int DailyBestOn(string game, int day) =>
        File.ReadAllLines(Path.Combine(game, "daily.txt")).Skip(1).Select(l => l.Split(' '))
            .Where(f => f.Length >= 3 && f[0] == day.ToString(CultureInfo.InvariantCulture))
            .Select(f => int.Parse(f[1], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();

    /// <summary>Verification is asynchronous: a board is read until it has this many entries.</summary>
    private static async Task<JsonElement> BoardOnceDecidedAsync(ServerProcess server, string path, int total)
    {
        JsonElement board = default;
        for (int i = 0; i < 300; i++)
        {
            using var page = await GetAsync(server, path, null);
            board = JsonDocument.Parse(await page.Content.ReadAsStringAsync()).RootElement.Clone();
            if (board.GetProperty("total").GetInt32() >= total)
            {
                break;
            }
            await Task.Delay(100);
        }
        return board;
    }

    /// <summary>The server's executable as the child it starts to work out a day's reference.</summary>
    private static string ServerOwnReference(int day)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Korvale.Server.dll"));
        info.ArgumentList.Add("--daily-reference");
        info.ArgumentList.Add(day.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000));
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        return output.Trim();
    }

    private static async Task<HttpResponseMessage> GetAsync(ServerProcess server, string path, string? token)
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        return await http.SendAsync(request);
    }
}
