/*
 * Sends the server damaged or edited copies of an honest recording and checks the verdict of its
 * verification. Each case starts a run, records it honestly, tampers with the recording or its
 * bytes, reports the honest events and submits. The answer is only 202, so the test waits for the
 * decision and then checks the reason, the detail and the board.
 */
using System.Net;
using Korvale.Server.Tests.Backends;
using Korvale.Server.Tests.Support;

namespace Korvale.Server.Tests.Cheating;

/// <summary>Recordings changed after an honest run, reported with the honest run's events at
/// its own pace: each is verified, rejected with its reason, and leaves nothing on the board.</summary>
public sealed class TamperedRecordingTests : IClassFixture<SharedServer>
{
    private readonly SharedServer _server;

    public TamperedRecordingTests(SharedServer server) => _server = server;

    [BackendTheory]
    [InlineData("edited score", "score-differs", "the recording claims")]
    [InlineData("moved finger", "not-replayable", "parts from the recording at frame")]
    [InlineData("stretched frame time", "not-replayable", "parts from the recording at frame")]
    [InlineData("shrunk frame time", "not-replayable", "parts from the recording at frame")]
    [InlineData("brotli bomb", "not-replayable", "recording is damaged: the body decompress")]
    public async Task A_tampered_recording_is_rejected_and_nothing_is_ranked(string cheat, string reason, string detail)
    {
        var host = _server.Host;
        var player = await host.NewPlayer().RegisterAsync();
        var run = await player.StartRunAsync();
        var honest = HonestRuns.Record(run.Seed, pilotSeed: 3);
        // Four cases change the recording before it is encoded; the last works on the encoded
        // bytes, with a size of 48 << 20, or 50,331,648.
        byte[] bytes = cheat switch
        {
            "edited score" => HonestRuns.Bytes(Tamper.EditedScore(honest)),
            "moved finger" => HonestRuns.Bytes(Tamper.MovedFinger(honest)),
            "stretched frame time" => HonestRuns.Bytes(Tamper.ScaledFrameTime(honest, 2f)),
            "shrunk frame time" => HonestRuns.Bytes(Tamper.ScaledFrameTime(honest, 0.5f)),
            _ => Tamper.BrotliBomb(HonestRuns.Bytes(honest), 48 << 20),
        };
        await player.ReportAsync(run.RunId, honest);

        using (var submitted = await player.SubmitAsync(run.RunId, bytes))
        {
            Assert.Equal(HttpStatusCode.Accepted, submitted.StatusCode);
        }
        var status = await player.DecidedAsync(run.RunId);

        Assert.Equal("rejected", status.State);
        Assert.Equal(reason, status.Reason);
        // A rejected run shows no score, neither the claimed one nor a replayed one.
        Assert.Null(status.Score);
        // The detail tells apart cases with the same reason: a damaged body and a replay that
        // diverges are both not-replayable.
        Assert.Contains(detail, status.Detail);
        await _server.AssertNotRankedAsync(player, run.RunId);
    }
}
