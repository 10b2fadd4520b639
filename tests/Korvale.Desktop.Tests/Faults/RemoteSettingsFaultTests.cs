/*
 * Points the game's remote settings at a source that fails in a chosen way and checks that play
 * goes on with defaults. Most tests share one path: build a FaultGame with the source, wait in
 * real time for a "remote settings: " line, compare that line, then call
 * AssertNoUpdateOfferAndPlayOn. The wait uses the real clock because the fetch runs against real
 * sockets or a real pipe, whose delays do not follow game time. The slow server and pipe tests
 * also record whether a run went live before the answer.
 */
using System.Net;
using System.Net.Sockets;
using Korvale.Desktop.Services.RemoteConfig;
using Korvale.Desktop.Tests.Prefs;
using Korvale.Desktop.Tests.Services;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Faults;

/// <summary>
/// Remote settings from a server on 127.0.0.1 that is not there, too slow or talking nonsense,
/// or a settings file that is a pipe nobody writes, in the whole game: the version check reads the
/// default (no update offered), one log line says what happened, and the game never waits for the answer.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class RemoteSettingsFaultTests
{
    private static string[] SettingsLines(FaultGame game) =>
        game.Log.Where(l => l.StartsWith("remote settings: ", StringComparison.Ordinal)).ToArray();

    private static FaultGame Game(string url) => new(services: o => o with { RemoteConfigSource = url });

    /// <summary>
    /// Call this after the settings line has appeared; earlier, a closed window would prove nothing
    /// about the fetch. It then flies, so a game stuck after a failed fetch is caught as well.
    /// </summary>
    private static void AssertNoUpdateOfferAndPlayOn(FaultGame game)
    {
        var cc = game.Canvas;
        Assert.False(cc.LeaderboardWindow[cc.leaderBoardCounter].activeSelf, "an update was offered from a failed fetch");
        game.Fly();
        game.Frames(60);
        Assert.True(game.Until(() => FaultGame.RunIsLive, gameSeconds: 60), "no run after the fetch");
    }

    [Fact]
    public void A_closed_port_reads_as_the_default_with_one_line()
    {
        int port;
        // Port 0 lets the system choose a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var game = Game($"http://127.0.0.1:{port}/settings.json");

        Assert.True(game.UntilReal(() => SettingsLines(game).Length > 0, realMs: 10_000), "the fetch never completed");

        string line = Assert.Single(SettingsLines(game));
        Assert.StartsWith($"remote settings: cannot reach http://127.0.0.1:{port}/settings.json", line);
        Assert.EndsWith("; every setting reads as its default", line);
        AssertNoUpdateOfferAndPlayOn(game);
    }

    [Fact]
    public void A_server_that_answers_after_the_timeout_reads_as_the_default_and_the_game_does_not_wait()
    {
        // The answer is valid and offers version 9.5, but comes 1.5 seconds after the limit.
        // Lateness is therefore the one reason for not using it.
        using var server = new LoopbackServer(200, "{\"ApkVersion\": 9.5}", RemoteSettings.DefaultTimeout + TimeSpan.FromSeconds(1.5));
        using var game = Game(server.Url);
        game.Fly();
        bool liveBeforeAnswer = false;

        Assert.True(game.UntilReal(() =>
        {
            // Sampled on each poll and kept once true, so a run that goes live and ends before the
            // line appears still counts.
            liveBeforeAnswer |= FaultGame.RunIsLive;
            return SettingsLines(game).Length > 0;
        }, realMs: 15_000), "the fetch never completed");

        Assert.True(liveBeforeAnswer, "no run went live while the server kept the game waiting");
        Assert.Equal($"remote settings: {server.Url} did not answer within 3 s; every setting reads as its default", Assert.Single(SettingsLines(game)));
        AssertNoUpdateOfferAndPlayOn(game);
    }

    /// <summary>
    /// The rows cover a body that is not JSON, a value of the wrong type, NaN, which JSON does not
    /// allow, and 1e40, which is valid JSON but beyond a float's largest value of about 3.4e38. {0}
    /// is filled in with the server's address.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>", "is not JSON")]
    [InlineData("{\"ApkVersion\": \"9.5\"}", "ApkVersion in {0} is not a number (a string); it reads as its default")]
    [InlineData("{\"ApkVersion\": NaN}", "is not JSON")]
    [InlineData("{\"ApkVersion\": 1e40}", "ApkVersion in {0} is out of range (1e40); it reads as its default")]
    public void Garbage_from_the_server_reads_as_the_default_with_one_line(string body, string expected)
    {
        using var server = new LoopbackServer(200, body, TimeSpan.Zero);
        using var game = Game(server.Url);

        Assert.True(game.UntilReal(() => SettingsLines(game).Length > 0, realMs: 10_000), "the fetch never completed");

        string line = Assert.Single(SettingsLines(game));
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, server.Url), line, StringComparison.Ordinal);
        Assert.Contains("reads as its default", line, StringComparison.Ordinal);
        AssertNoUpdateOfferAndPlayOn(game);
    }

    /// <summary>
    /// One row names a local file and the other a different protocol. Following either would leave
    /// HTTP, so the fetch must end in the default.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://korvale.example/settings.json")]
    public void A_redirect_to_an_address_that_is_not_http_reads_as_the_default_with_one_line(string location)
    {
        using var server = HostileServer.Redirecting(location);
        using var game = Game(server.Url);

        Assert.True(game.UntilReal(() => SettingsLines(game).Length > 0, realMs: 10_000), "the fetch never completed");

        string line = Assert.Single(SettingsLines(game));
        Assert.StartsWith("remote settings: ", line);
        // The line must name the address that was asked for, which is the one a player can find in
        // the settings.
        Assert.Contains(server.Url, line, StringComparison.Ordinal);
        Assert.EndsWith("; every setting reads as its default", line);
        AssertNoUpdateOfferAndPlayOn(game);
    }

    [FifoFact]
    public void A_settings_pipe_nobody_writes_does_not_stop_the_game_and_ends_at_the_limit_with_one_line()
    {
        using var folder = new TempFolder();
        // Opening or reading a pipe with no writer can block without end, unlike a socket that
        // refuses or closes.
        using var fifo = new Fifo(folder.Path);
        bool liveBeforeAnswer = false;
        string[] lines = [];

        // The game runs on a thread of its own with a 30 second limit, so a blocked frame becomes
        // a failed assertion instead of a test run that hangs.
        bool ended = OwnThread.Run(timeUp =>
        {
            using var game = Game(fifo.Path);
            game.Fly();
            game.UntilReal(() =>
            {
                liveBeforeAnswer |= FaultGame.RunIsLive;
                // The time limit also ends this loop, so the thread can finish. The result of
                // UntilReal is not needed, since the lines are checked after the thread has ended.
                return SettingsLines(game).Length > 0 || timeUp.IsCancellationRequested;
            }, realMs: 15_000);
            lines = SettingsLines(game);
            // Without a line there is nothing to follow up here; the empty array then fails the
            // last assertion.
            if (lines.Length > 0)
            {
                AssertNoUpdateOfferAndPlayOn(game);
            }
        }, TimeSpan.FromSeconds(30), fifo.Release);

        // Checked first, because the other two values mean little if the game's thread did not
        // finish.
        Assert.True(ended, "reading the pipe stopped the game's frames");
        Assert.True(liveBeforeAnswer, "no run went live while the pipe kept the fetch waiting");
        Assert.Equal($"remote settings: {fifo.Path} did not answer within 3 s; every setting reads as its default", Assert.Single(lines));
    }
}
