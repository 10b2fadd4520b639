using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Korvale.Desktop.Tests.Support;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The built game, headless at the wall clock's pace, against the real leaderboard server
/// process: with the ghost pill on "my best" its runs race the player's ranked best, on that
/// run's path, and a race that sets a new best is verified and ranked by the server like any
/// other run, its recording naming the ghost it raced.
/// </summary>
[Collection("Online")]
public sealed class GhostEndToEndTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task Runs_race_the_players_ranked_best_and_a_race_that_beats_it_is_verified_and_ranked()
    {
        using var server = await ServerProcess.StartAsync(_dir.File("server"));
        using var http = new HttpClient { BaseAddress = server.Address };
        string game = _dir.File("game");
        var first = OnlineSession.Play(game, server.Url, 8, realTime: true, "--player", "Bo E2E");
        Assert.True(first.ExitCode == 0, first.Describe());
        var player = OnlineSession.Player(game, server.Url)!;
        string ghost = await RankedBestAsync(http, player.Token, "");

        // The beginner pilot beats a best of eight seconds' play now and then: sessions of 30 s
        // are played (at most three) until a race has become the ranked best.
        var sessions = new List<OnlineSession>();
        string best = ghost;
        while (sessions.Count < 3 && best == ghost)
        {
            var session = OnlineSession.Play(game, server.Url, 30, realTime: true, "--player", "Bo E2E", "--ghost", "my-best");
            Assert.True(session.ExitCode == 0, session.Describe());
            Assert.NotEmpty(session.With("ghost: the run races run_"));
            sessions.Add(session);
            best = await RankedBestAsync(http, player.Token, best);
        }
        string[] lines = [.. sessions.SelectMany(s => s.Lines)];
        Assert.DoesNotContain(lines, l => l.Contains("rejected", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("issued a run racing run_", StringComparison.Ordinal) || l.Contains("ghost for \"my best\" is run_", StringComparison.Ordinal));
        Assert.NotEqual(ghost, best);

        // The new best is a race: its recording names a ranked run of the player's and is on its path.
        var raced = RecordingCodec.ReadHeader(await RecordingAsync(http, best));
        Assert.StartsWith("run_", raced.Start.Ghost, StringComparison.Ordinal);
        var raceGhost = RecordingCodec.ReadHeader(await RecordingAsync(http, raced.Start.Ghost));
        Assert.Equal(raceGhost.Start.Seed, raced.Start.Seed);
        Assert.True(raced.Outcome.Score > raceGhost.Outcome.Score);
    }

    /// <summary>The player's ranked run once it is another than <paramref name="not"/>, or, when
    /// the queue is sent and verified and none other came, that one (polled for at most 30 s).</summary>
    private static async Task<string> RankedBestAsync(HttpClient http, string token, string not)
    {
        string last = not;
        for (int i = 0; i < 150; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "v1/board/me");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            if (response.StatusCode == HttpStatusCode.OK)
            {
                last = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("entry").GetProperty("runId").GetString()!;
                if (last != not)
                {
                    return last;
                }
            }
            await Task.Delay(200);
        }
        Assert.True(not.Length > 0, "the player's first best was never ranked");
        return last;
    }

    private static async Task<byte[]> RecordingAsync(HttpClient http, string runId)
    {
        using var response = await http.GetAsync($"v1/runs/{runId}/recording");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }
}
