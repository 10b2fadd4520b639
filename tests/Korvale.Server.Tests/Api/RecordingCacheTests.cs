/*
 * Checks the caching and write rules of the recording endpoint on a server shared by the class.
 * AcceptedAsync supplies a fresh accepted run with the bytes to expect, and GetAsync reads a
 * recording with or without an If-None-Match header. The theory compares a second read with the
 * first. The fact tries to get a rejected run served and an accepted one overwritten, then reads
 * the accepted one again.
 */
using System.Net;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

/// <summary>A served recording is an immutable file: every form of If-None-Match that names it
/// (a list, a weak tag, <c>*</c>) gets 304 with its cache headers and no body; only an accepted
/// run's recording is served (not a rejected one's); and no request but the owner's one
/// submission writes it.</summary>
public sealed class RecordingCacheTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public RecordingCacheTests(SharedServer server) => _server = server;

    /// <summary>
    /// Plays a whole run as a new player and insists on acceptance, so that a failure here isn't
    /// mistaken for a caching fault. The returned bytes are encoded again from the recording.
    /// </summary>
    private async Task<(PlayerSession Player, string RunId, byte[] Bytes)> AcceptedAsync()
    {
        var player = await _server.Host.NewPlayer().RegisterAsync();
        var (rec, status) = await player.PlayAsync();
        Assert.Equal("accepted", status.State);
        return (player, status.RunId, HonestRuns.Bytes(rec));
    }

    private Task<HttpResponseMessage> GetAsync(string runId, string? ifNoneMatch = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, $"/v1/runs/{runId}/recording");
        if (ifNoneMatch != null)
        {
            // Added without validation because the typed header would throw on a value such as
            // "not a tag at all", which has to reach the server as written.
            request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        }
        return _server.Host.Client.SendAsync(request);
    }

    [BackendTheory]
    [InlineData("TAG", true)]
    [InlineData("W/TAG", true)]
    [InlineData("\"run_000000000000000000000000\", TAG", true)]
    [InlineData("*", true)]
    [InlineData("\"run_000000000000000000000000\"", false)]
    [InlineData("not a tag at all", false)]
    public async Task If_none_match_naming_the_recording_gets_304_with_its_cache_headers(string header, bool notModified)
    {
        var (_, runId, bytes) = await AcceptedAsync();
        using var first = await GetAsync(runId);
        string tag = first.Headers.ETag!.ToString();
        // The tag is the run id in quotes, so the made-up run ids in the rows are well-formed tags
        // that name another recording.
        Assert.Equal("\"" + runId + "\"", tag);
        Assert.Equal("nosniff", first.Headers.GetValues("X-Content-Type-Options").Single());

        // Puts the real tag, quotes included, in place of TAG: "W/TAG" becomes W/"run_…". The
        // ordinal match is case-sensitive, so the lower-case "tag" in "not a tag at all" stays as
        // it is.
        using var again = await GetAsync(runId, header.Replace("TAG", tag, StringComparison.Ordinal));

        Assert.Equal(notModified ? HttpStatusCode.NotModified : HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(tag, again.Headers.ETag!.ToString());
        var cache = again.Headers.CacheControl!;
        Assert.True(cache.Public && cache.MaxAge == TimeSpan.FromDays(365), cache.ToString());
        Assert.Contains("immutable", cache.ToString(), StringComparison.Ordinal);
        // A 304 must have an empty body, while a header that doesn't name the recording gets the
        // whole file again.
        Assert.Equal(notModified ? [] : bytes, await again.Content.ReadAsByteArrayAsync());
    }

    [BackendFact]
    public async Task Only_an_accepted_runs_recording_is_served_and_nothing_but_its_submission_writes_it()
    {
        var (owner, runId, bytes) = await AcceptedAsync();
        var other = await _server.Host.NewPlayer().RegisterAsync();

        var cheat = await other.StartRunAsync();
        var honest = HonestRuns.Record(cheat.Seed, pilotSeed: 3);
        // Reports the honest recording's events, so that the edited score is what sets the
        // submission apart from them.
        await other.ReportAsync(cheat.RunId, honest);
        using (var submitted = await other.SubmitAsync(cheat.RunId, HonestRuns.Bytes(Tamper.EditedScore(honest))))
        {
            // Submitting only queues the run for a decision: even the edited recording gets 202
            // here, and the rejection shows up in the state read afterwards.
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        Assert.Equal("rejected", (await other.DecidedAsync(cheat.RunId)).State);
        using (var rejected = await GetAsync(cheat.RunId))
        {
            Assert.Equal(HttpStatusCode.NotFound, rejected.StatusCode);
            // A 404 must carry neither cache headers nor a tag, or a client could keep it as if it
            // were the recording.
            Assert.Null(rejected.Headers.CacheControl);
            Assert.Null(rejected.Headers.ETag);
        }

        byte[] forged = HonestRuns.Bytes(Tamper.EditedScore(HonestRuns.Record(1)));
        // Sent with the owner's own token, so the 405 is about the method and not about who is
        // asking.
        foreach (var method in new[] { HttpMethod.Post, HttpMethod.Delete, HttpMethod.Patch })
        {
            using var write = await owner.SendAsync(method, $"/v1/runs/{runId}/recording", new ByteArrayContent(forged));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, write.StatusCode);
        }
        // Another player gets 404, the answer for a run that doesn't exist, whereas the owner's
        // second submission below gets 409.
        using (var notTheirs = await other.SubmitAsync(runId, forged))
        {
            Assert.Equal(HttpStatusCode.NotFound, notTheirs.StatusCode);
        }
        using (var twice = await owner.SubmitAsync(runId, forged))
        {
            Assert.Equal(HttpStatusCode.Conflict, twice.StatusCode);
        }
        using var served = await GetAsync(runId);
        Assert.Equal(HttpStatusCode.OK, served.StatusCode);
        // Read last, after every attempted write, to show that the first submission's bytes are
        // still what is served.
        Assert.Equal(bytes, await served.Content.ReadAsByteArrayAsync());
    }
}
