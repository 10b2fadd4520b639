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
/// day's board, which ranks them, and never to the all-time best or board; and the reference
/// score is the same figure worked out by the game and by the server.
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
