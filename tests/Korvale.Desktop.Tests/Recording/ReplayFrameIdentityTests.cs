using System.Globalization;
using Korvale.Desktop.Tests.Support;
using Korvale.Recording.Codec;
using SkiaSharp;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>
/// Watching a run shows the frames the player saw. A scripted session in a real window plays a
/// run with a crash, a revive from the reward clip and a second crash, records it and takes
/// pictures at chosen frames of the run; the recording is then shown with <c>--replay</c>
/// (without its banner strips, <c>--no-banner</c>) and pictured at the same run frames. The two
/// sets must match pixel for pixel, while the next frame of the run is a different picture (so a
/// replay one frame off would fail). The frames chosen skip the reward clip itself: the clip's
/// card is the advertising service's own window over the game, which a recording keeps only the
/// answers of.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class ReplayFrameIdentityTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>The script of docs/screens/scripts/reward-clip.txt, then on after the clip: the
    /// finger put on the player again and dragged into the edge (one revive a run: game over).</summary>
    private const string Script = """
        277 down 360 1036.8
        280 up 360 1036.8
        298 down 360 1190.4
        341 move 359.98 1190.4
        342 move 359.93 1190.4
        343 move 347.93 1190.4
        344 move 335.93 1190.4
        345 move 323.93 1190.4
        346 move 311.93 1190.4
        347 move 299.93 1190.4
        348 move 287.93 1190.4
        349 up 287.93 1190.4
        390 down 360 721.92
        393 up 360 721.92
        720 down 360 1245
        724 move 350 1245
        725 move 340 1245
        726 move 330 1245
        727 move 320 1245
        728 move 310 1245
        729 move 300 1245
        730 move 290 1245
        731 move 280 1245
        732 move 270 1245
        733 up 270 1245
        """;

    /// <summary>The run live, just before, at and after the first crash, the revive offer, after
    /// the revive (waiting for the finger, then moving again) and around the second crash.</summary>
    private static readonly int[] Frames = [30, 31, 66, 67, 68, 70, 100, 420, 442, 446, 449];

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [WindowFact]
    public void A_replay_shows_the_runs_own_frames_pixel_for_pixel()
    {
        string script = _dir.File("session.txt");
        File.WriteAllText(script, Script);
        string at = string.Join(",", Frames.Select(f => f.ToString(CultureInfo.InvariantCulture)));
        var played = KorvaleProcess.Run(["--data-dir", _dir.File("game"), "--online", "--seed", "1", "--player", "Kim", "--frames", "1000",
            "--input-script", script, "--record", _dir.File("runs"), "--screenshot-at", at, "--screenshot-dir", _dir.File("played")], timeoutMs: 180_000);
        Assert.True(played.ExitCode == 0, played.Stderr);
        string recording = Assert.Single(Directory.GetFiles(_dir.File("runs"), "*.kvrec"));
        var run = RecordingCodec.Decode(File.ReadAllBytes(recording));
        output.WriteLine($"{run.FrameCount} frames, crashes {string.Join(",", run.Outcome.Crashes)}, revives {string.Join(",", run.Outcome.Revives)}");
        // The frames chosen are where the script puts them: around the crashes and after the revive.
        Assert.Equal(2, run.Outcome.Crashes.Count);
        Assert.Single(run.Outcome.Revives);
        Assert.InRange(run.Outcome.Crashes[0], 67, 69);
        Assert.InRange(run.Outcome.Revives[0], 110, 420);
        Assert.InRange(run.Outcome.Crashes[1], 447, 450);

        var shown = KorvaleProcess.Run(["--replay", recording, "--no-banner", "--frames", "1000", "--data-dir", _dir.File("watch"),
            "--screenshot-at", at, "--screenshot-dir", _dir.File("shown")], timeoutMs: 180_000);
        Assert.True(shown.ExitCode == 0, shown.Stderr);

        foreach (int frame in Frames)
        {
            using var original = Picture("played", frame);
            using var replayed = Picture("shown", frame);
            Assert.True(Differing(original, replayed) == 0, $"run frame {frame}: {Differing(original, replayed)} pixels differ");
        }
        // The comparison sees a frame's difference: the run moves from one frame to the next.
        using (var frame30 = Picture("played", 30))
        using (var frame31 = Picture("shown", 31))
        {
            Assert.True(Differing(frame30, frame31) > 100, "run frames 30 and 31 look the same");
        }
    }

    private SKBitmap Picture(string folder, int frame)
    {
        string path = Path.Combine(_dir.File(folder), $"run-frame-{frame.ToString("D6", CultureInfo.InvariantCulture)}.png");
        Assert.True(File.Exists(path), path + " was not written");
        return SKBitmap.Decode(path)!;
    }

    private static int Differing(SKBitmap a, SKBitmap b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var pa = a.GetPixelSpan();
        var pb = b.GetPixelSpan();
        int bytes = a.BytesPerPixel, differing = 0;
        for (int i = 0; i < pa.Length; i += bytes)
        {
            if (!pa.Slice(i, bytes).SequenceEqual(pb.Slice(i, bytes)))
            {
                differing++;
            }
        }
        return differing;
    }
}
