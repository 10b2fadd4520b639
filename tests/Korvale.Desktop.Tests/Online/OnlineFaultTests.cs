using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Korvale.Desktop.Tests.Services;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Online;

/// <summary>
/// The game with a leaderboard server that cannot be reached, never answers, or answers garbage:
/// it plays on to the end of its session, each failed sign-in is one plain log line saying what
/// went wrong, and its bests wait in the queue to be sent at a later sign-in.
/// </summary>
[Collection("Online")]
public sealed class OnlineFaultTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("unreachable", "cannot reach 127.0.0.1")]
    [InlineData("never answers", "did not answer within 5 s")]
    [InlineData("not the protocol", "with something that is not the leaderboard protocol")]
    [InlineData("not http", "cannot reach 127.0.0.1")]
    public void The_game_plays_on_logs_one_line_per_failure_and_keeps_its_bests_to_send_later(string server, string said)
    {
        using var hostile = server switch
        {
            "never answers" => new HostileServer("", stall: true, maxRequests: 8),
            "not the protocol" => new HostileServer("HTTP/1.1 201 Created\r\nContent-Type: application/json\r\nContent-Length: 17\r\nConnection: close\r\n\r\n{\"playerId\": 12}\n", stall: false, maxRequests: 64),
            "not http" => new HostileServer("\u0001\u0002 garbage, not a status line\r\n\r\n", stall: false, maxRequests: 64),
            _ => null,
        };
        string url = string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{hostile?.Port ?? FreePort()}/");
        // At the wall clock's pace, so that the answers (and the 5 s limit) come within the session.
        const double seconds = 15;

        var run = OnlineSession.Play(_dir.Path, url, seconds, realTime: true);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(run.Report!.Runs >= 1, run.Describe());
        Assert.InRange(run.Report.Frames, (long)(seconds * 60) - 2, (long)(seconds * 60) + 2);
        var failures = run.With("leaderboard: sign-in failed");
        Assert.NotEmpty(failures);
        Assert.All(failures, l => Assert.Contains(said, l, StringComparison.Ordinal));
        // One line for each sign-in the game asked for (at most: one asked while another is at work shares its answer).
        Assert.True(failures.Length <= run.With("in start").Length + run.With("entered in addscore").Length, run.Describe());
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("   at ", StringComparison.Ordinal) || l.Contains("Exception:", StringComparison.Ordinal));
        Assert.NotEmpty(OnlineSession.Queued(_dir.Path, url));
        Assert.Equal(OnlineSession.Queued(_dir.Path, url).Length, run.With("(untimed) to send to").Length);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
