/*
 * Posts recordings for which no run was started on the server and checks that they reach the
 * untimed board and not the timed one. The tests record such runs with even seeds, while a seed
 * the server issues is expected to be odd, and a recording offered on the wrong side is refused
 * with "seed". SubmitUntimedAsync sends the recording, the player's DecidedAsync polls until the
 * run is decided, and MeAsync reads the player's board entry. For refused recordings the store's
 * count of acceptances must also stay as it was.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Untimed;

/// <summary>
/// Runs the server neither seeded nor timed: verified by replay alone and ranked on the untimed
/// board, never on the timed one, whatever way a client tries to pass one off as the other.
/// </summary>
public sealed class UntimedRunTests : IClassFixture<SharedServer>
{
    /// <summary>
    /// xUnit shares the fixture between the tests of this class, so boards and counts carry over
    /// from one to the next. Tests therefore register players of their own and compare counts with
    /// an earlier reading, not with fixed numbers.
    /// </summary>
    private readonly SharedServer _server;

    public UntimedRunTests(SharedServer server) => _server = server;

    [BackendFact]
    public async Task An_untimed_run_is_verified_by_replay_and_ranked_on_the_untimed_board_only()
    {
        var host = _server.Host;
        var player = await host.NewPlayer().RegisterAsync();
        var rec = HonestRuns.Record(seed: 2468);

        using var submitted = await SubmitUntimedAsync(player, HonestRuns.Bytes(rec));

        Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        // The run id first appears in this answer, since no run was started beforehand; polling
        // and the board checks below depend on it.
        var queued = (await submitted.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse))!;
        var status = await player.DecidedAsync(queued.RunId);
        Assert.Equal("accepted", status.State);
        Assert.Equal(rec.Outcome.Score, status.Score);
        var untimed = await MeAsync(player, "?board=untimed");
        Assert.Equal("untimed", untimed!.Board);
        Assert.Equal(queued.RunId, untimed.Entry.RunId);
        await _server.AssertNotRankedAsync(player, "run_000000000000000000000000");
        // Other tests' runs may be on this shared board, so the check looks for this run's id and
        // does not expect an empty page.
        var top = await host.Client.GetFromJsonAsync("/v1/board?limit=100", ProtocolJson.Default.BoardPageResponse);
        Assert.DoesNotContain(top!.Entries, e => e.RunId == queued.RunId);
    }

    [BackendTheory]
    [InlineData("its recording submitted to a timed run")]
    [InlineData("a timed run's recording submitted as untimed")]
    [InlineData("the same recording sent again by another player")]
    public async Task An_untimed_run_never_passes_as_a_timed_one_nor_counts_twice(string attempt)
    {
        var host = _server.Host;
        var player = await host.NewPlayer().RegisterAsync();
        long acceptances;
        // Each case reads the count just before the submission that must be refused, after any run
        // that is rightly accepted, so that the comparison at the end covers the refused step
        // alone.
        switch (attempt)
        {
            case "its recording submitted to a timed run":
                {
                    // The seed is 2714, and 2714 & 1 is 0, so it can't equal the odd seed asserted
                    // for the started run.
                    var rec = HonestRuns.Record(seed: 1357 * 2);
                    var run = await player.StartRunAsync();
                    Assert.Equal(1, run.Seed & 1);
                    // The events are reported at the recording's own pace, which leaves the seed
                    // as the reason to refuse it.
                    await player.ReportAsync(run.RunId, rec);
                    acceptances = (await host.Store.CountsAsync(default)).Acceptances;
                    using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));
                    var status = await response.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
                    // The reason is read from the answer to the submission itself, without
                    // polling.
                    Assert.Equal("seed", status!.Reason);
                    break;
                }
            case "a timed run's recording submitted as untimed":
                {
                    var (rec, timed) = await player.PlayAsync();
                    Assert.Equal("accepted", timed.State);
                    acceptances = (await host.Store.CountsAsync(default)).Acceptances;
                    using var response = await SubmitUntimedAsync(player, HonestRuns.Bytes(rec));
                    Assert.Equal(HttpStatusCode.Conflict, response.StatusCode);
                    Assert.Equal("seed", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
                    break;
                }
            default:
                {
                    byte[] bytes = HonestRuns.Bytes(HonestRuns.Record(seed: 9090));
                    using (var first = await SubmitUntimedAsync(player, bytes))
                    {
                        var queued = await first.Content.ReadFromJsonAsync(ProtocolJson.Default.RunStatusResponse);
                        // Waiting for the decision puts this acceptance in the count before it is
                        // read below; otherwise it could land later and fail the final comparison.
                        Assert.Equal("accepted", (await player.DecidedAsync(queued!.RunId)).State);
                    }
                    acceptances = (await host.Store.CountsAsync(default)).Acceptances;
                    var other = await host.NewPlayer().RegisterAsync();
                    // The second pass sends the bytes again from the player who owns the accepted
                    // run, so a repeat is refused whoever sends it.
                    foreach (var sender in new[] { other, player })
                    {
                        using var again = await SubmitUntimedAsync(sender, bytes);
                        Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
                        Assert.Equal("already-submitted", (await again.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
                    }
                    // MeAsync would fail here because it asserts OK, and a player without an entry
                    // gets NotFound.
                    using var none = await other.SendAsync(HttpMethod.Get, "/v1/board/me?board=untimed");
                    Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
                    break;
                }
        }
        Assert.Equal(acceptances, (await host.Store.CountsAsync(default)).Acceptances);
    }

    /// <summary>
    /// The rows cover an unknown name, a parameter given twice and an empty value.
    /// </summary>
    [BackendTheory]
    [InlineData("?board=weekly")]
    [InlineData("?board=untimed&board=timed")]
    [InlineData("?board=")]
    public async Task A_board_the_protocol_does_not_name_is_refused(string query)
    {
        using var response = await _server.Host.Client.GetAsync("/v1/board/count" + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    private static Task<HttpResponseMessage> SubmitUntimedAsync(PlayerSession player, byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return player.SendAsync(HttpMethod.Post, "/v1/untimed-runs", content);
    }

    private static async Task<BoardEntryResponse?> MeAsync(PlayerSession player, string query)
    {
        using var response = await player.SendAsync(HttpMethod.Get, "/v1/board/me" + query);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync(ProtocolJson.Default.BoardEntryResponse);
    }
}
