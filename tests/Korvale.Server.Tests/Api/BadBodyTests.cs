/*
 * Uploads recordings over HTTP to a test server with lowered limits and checks both the reply and
 * what the server's store holds afterwards. xUnit makes a new instance of the class for each case,
 * so InitializeAsync gives every case its own server. The body cases build on one honest recording
 * of the run's seed, which is later submitted intact; the frame-limit test starts a second server
 * with its own setting.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Korvale.Server.Protocol;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Api;

/// <summary>Submissions whose body is not a recording the server takes: each gets a 4xx with a
/// plain JSON error, leaves the run open and stores nothing, and the honest recording submitted
/// afterwards for the same run is accepted.</summary>
public sealed class BadBodyTests : IAsyncLifetime
{
    private const int MaxBytes = 64 * 1024;
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private TestServerHost _host = null!;

    public async Task InitializeAsync() => _host = await TestServerHost.StartAsync(o => o.MaxRecordingBytes = MaxBytes);

    public async Task DisposeAsync() => await _host.DisposeAsync();

    [BackendTheory]
    [InlineData("garbage", 400, "bad-recording")]
    [InlineData("empty", 400, "bad-recording")]
    [InlineData("truncated", 400, "bad-recording")]
    [InlineData("bytes after its end", 400, "bad-recording")]
    [InlineData("oversized", 413, "too-large")]
    [InlineData("gzip bomb", 415, "encoded-body")]
    [InlineData("text", 415, "content-type")]
    public async Task A_bad_body_is_refused_and_changes_nothing(string body, int status, string error)
    {
        var player = await _host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        var rec = HonestRuns.Record(run.Seed);
        byte[] honest = HonestRuns.Bytes(rec);
        await player.ReportAsync(run.RunId, rec);
        // Taken after the report, so the later comparison detects any event added by the refused
        // upload alone.
        var events = await _host.Store.EventsAsync(run.RunId, default);
        // The garbage is a fixed pattern, the same on each run: for i = 1, 7919 >> 3 is 989, whose
        // low byte is 221. The oversized body is 65,537 bytes, one above the limit. The last case
        // is sent as text/plain, which is what gets it refused.
        HttpContent content = body switch
        {
            "garbage" => Octets([.. Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 >> 3))]),
            "empty" => Octets([]),
            "truncated" => Octets(honest[..^7]),
            "bytes after its end" => Octets([.. honest, 0]),
            "oversized" => Octets(new byte[MaxBytes + 1]),
            "gzip bomb" => GzipOfZeros(64 << 20),
            _ => new StringContent("KVLR"),
        };

        using var response = await player.SendAsync(HttpMethod.Put, $"/v1/runs/{run.RunId}/recording", content);

        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(error, (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
        Assert.Equal("open", (await player.StatusAsync(run.RunId)).State);
        Assert.Null(await _host.Store.RecordingAsync(run.RunId, default));
        Assert.Equal(events, await _host.Store.EventsAsync(run.RunId, default));
        // The same run has to accept the honest bytes, so a refusal must not use up its one
        // submission.
        using var submitted = await player.SubmitAsync(run.RunId, honest);
        Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        Assert.Equal("accepted", (await player.DecidedAsync(run.RunId)).State);
    }

    [BackendFact]
    public async Task A_run_longer_than_the_server_verifies_is_refused_before_any_replay()
    {
        await using var host = await TestServerHost.StartAsync(o => o.MaxRunFrames = 600);
        var player = await host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        var rec = HonestRuns.WithFrames(run.Seed, 600);

        using var response = await player.SubmitAsync(run.RunId, HonestRuns.Bytes(rec));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        // An oversized body gets a 413 too, so the error code is what tells the two refusals
        // apart.
        Assert.Equal("run-too-long", (await response.Content.ReadFromJsonAsync(ProtocolJson.Default.ErrorResponse))!.Error);
        Assert.Equal("open", (await player.StatusAsync(run.RunId)).State);
        // A peak of zero shows that the run was refused without ever waiting in the backlog.
        Assert.Equal(0, host.Backlog.MostWaiting);
    }

    private static ByteArrayContent Octets(byte[] bytes)
    {
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        return content;
    }

    /// <summary>A few kilobytes of gzip that would inflate to <paramref name="size"/> zero bytes.</summary>
    private static ByteArrayContent GzipOfZeros(int size)
    {
        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its final block and trailer, so this must happen before
        // ToArray; leaveOpen keeps the memory stream usable.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(new byte[size]);
        }
        var content = Octets(packed.ToArray());
        // The content type stays application/octet-stream, so this header is what the server has
        // to refuse.
        content.Headers.ContentEncoding.Add("gzip");
        return content;
    }
}
