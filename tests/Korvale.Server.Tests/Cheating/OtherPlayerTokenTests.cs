/*
 * Checks that a run answers only to the player who started it. One player starts a run, and a
 * second registered player's token is tried on its events, its submission and its status. The
 * store and the owner's view must then be unchanged, and the owner must still be able to finish
 * the run and have it accepted.
 */
using System.Net;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Cheating;

public sealed class OtherPlayerTokenTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public OtherPlayerTokenTests(SharedServer server) => _server = server;

    [BackendFact]
    public async Task Another_players_token_cannot_touch_a_run_and_changes_nothing()
    {
        var host = _server.Host;
        var owner = await host.NewPlayer().RegisterAsync();
        var other = await host.NewPlayer().RegisterAsync();
        var run = await owner.StartRunAsync();
        var rec = HonestRuns.Record(run.Seed);
        byte[] bytes = HonestRuns.Bytes(rec);

        // The array is filled first, so all three requests have been answered before the first
        // status is checked.
        foreach (var response in new[]
        {
            await owner.EventAsync(run.RunId, "start", 0, token: other.Token),
            await owner.SubmitAsync(run.RunId, bytes, token: other.Token),
            await owner.SendAsync(HttpMethod.Get, $"/v1/runs/{run.RunId}", token: other.Token),
        })
        {
            using (response)
            {
                // The answer is 404, the same as for a run that does not exist.
                Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            }
        }

        Assert.Empty(await host.Store.EventsAsync(run.RunId, default));
        Assert.Equal("open", (await owner.StatusAsync(run.RunId)).State);
        await owner.ReportAsync(run.RunId, rec);
        using (var submitted = await owner.SubmitAsync(run.RunId, bytes))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        Assert.Equal("accepted", (await owner.DecidedAsync(run.RunId)).State);
        // The accepted run must not have given the second player a board entry.
        using var stranger = await owner.SendAsync(HttpMethod.Get, "/v1/board/me", token: other.Token);
        Assert.Equal(HttpStatusCode.NotFound, stranger.StatusCode);
    }
}
