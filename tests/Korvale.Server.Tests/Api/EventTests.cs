/*
 * Sends run events to a shared test server and checks both refusals and time stamps. The theory
 * first builds a run's history from its before text, then sends one more event and compares the
 * stored events around that call. The fact moves the host's clock by hand and reads the times
 * returned. Every test registers a new player and starts a new run, so tests sharing the server
 * don't meet in one run.
 */
using System.Net;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

/// <summary>Events out of order or out of range are refused and leave the run's events as they
/// were.</summary>
public sealed class EventTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public EventTests(SharedServer server) => _server = server;

    [BackendTheory]
    [InlineData("", "crash 10", 409)]
    [InlineData("", "start 5", 409)]
    [InlineData("", "jump 0", 400)]
    [InlineData("", "start -1", 400)]
    [InlineData("start 0", "start 0", 409)]
    [InlineData("start 0", "revive 10", 409)]
    [InlineData("start 0", "end 10", 409)]
    [InlineData("start 0,crash 50", "revive 40", 409)]
    [InlineData("start 0,crash 50", "crash 60", 409)]
    [InlineData("start 0,pause 20", "crash 30", 409)]
    [InlineData("start 0,crash 50,end 170", "revive 200", 409)]
    public async Task An_event_that_cannot_follow_is_refused_and_changes_nothing(string before, string next, int status)
    {
        var player = await _server.Host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        // An empty before text gives no entries here, so next is the run's first event. Without
        // RemoveEmptyEntries it would give one empty entry, and Post would fail on its missing
        // number.
        foreach (string e in before.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            using var ok = await Post(player, run.RunId, e);
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }
        // Read after the setup events have been accepted, so that the later comparison covers only
        // what the refused event did.
        var events = await _server.Host.Store.EventsAsync(run.RunId, default);

        using var response = await Post(player, run.RunId, next);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.NotNull(await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse));
        Assert.Equal(events, await _server.Host.Store.EventsAsync(run.RunId, default));
    }

    [BackendFact]
    public async Task Each_event_is_stamped_with_the_servers_clock_on_arrival()
    {
        var host = _server.Host;
        var player = await host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();

        using var start = await Post(player, run.RunId, "start 0");
        host.Clock.Advance(2.5);
        using var crash = await Post(player, run.RunId, "crash 150");

        var first = await start.Content.ReadFromJsonAsync(ProtocolJson.Default.RunEventResponse);
        var second = await crash.Content.ReadFromJsonAsync(ProtocolJson.Default.RunEventResponse);
        // The clock moved 2.5 seconds between the two posts, hence 2500 ms; the frame number 150
        // plays no part in the stamp.
        Assert.Equal(2500, second!.ServerTimeMs - first!.ServerTimeMs);
        Assert.Equal(1, second.Index);
        // Holds only while the clock stands still between starting the run and its first event.
        Assert.Equal(run.ServerTimeMs, first.ServerTimeMs);
    }

    /// <summary>
    /// Splits a text such as "crash 50" into the kind "crash" and the number 50. A negative number
    /// parses too, so "start -1" reaches the server and is refused there.
    /// </summary>
    private static Task<HttpResponseMessage> Post(PlayerSession player, string runId, string e)
    {
        string[] parts = e.Split(' ');
        return player.EventAsync(runId, parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }
}
