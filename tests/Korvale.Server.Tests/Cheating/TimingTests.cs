using System.Net;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Cheating;

/// <summary>
/// An honest recording whose events reach the server at another pace than the game's: the
/// server's clock between two events must match the run's game time within 5 % + 1 s. Played
/// slowed down (more wall time than game time: slow motion) or sped up (a recording made faster
/// than it could be played, down to all events at once), it is rejected; within the tolerance
/// either way, accepted.
/// </summary>
public sealed class TimingTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public TimingTests(SharedServer server) => _server = server;

    [BackendTheory]
    [InlineData(0.0, "too-fast")]
    [InlineData(0.5, "too-fast")]
    [InlineData(1.6, "too-slow")]
    [InlineData(3.0, "too-slow")]
    [InlineData(0.97, null)]
    [InlineData(1.03, null)]
    public async Task Events_at_another_pace_than_the_recordings_game_time_are_judged_against_the_tolerance(double pace, string? reason)
    {
        var host = _server.Host;
        var player = await host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        var rec = HonestRuns.WithLiveStretch(run.Seed, 4.0);
        await player.ReportAsync(run.RunId, rec, pace);

        using (var submitted = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec)))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        var status = await player.DecidedAsync(run.RunId);

        if (reason == null)
        {
            Assert.Equal("accepted", status.State);
            Assert.Equal(rec.Outcome.Score, status.Score);
            return;
        }
        Assert.Equal("rejected", status.State);
        Assert.Equal(reason, status.Reason);
        await _server.AssertNotRankedAsync(player, run.RunId);
    }
}
