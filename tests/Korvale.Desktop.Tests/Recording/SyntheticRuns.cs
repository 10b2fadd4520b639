using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Tests.Recording;

/// <summary>Recordings that pass every check a replay makes before it starts, of a chosen score
/// and length: a fixed frame time, no input, and a random check byte per frame, so that a run
/// of N frames takes a little more than N bytes.</summary>
internal static class SyntheticRuns
{
    public static RunRecording Of(int score, int frames = 240, int seed = 1, string? version = null, int day = 0)
    {
        var checks = new byte[frames];
        new Random(seed).NextBytes(checks);
        return new RunRecording
        {
            GameVersion = version ?? GameBuild.Version,
            Start = new RunStart
            {
                ScreenWidth = 720,
                ScreenHeight = 1280,
                Theme = 1,
                Seed = seed,
                Time = 3.5,
                Frame = 200,
                AdLoaded = 0,
                NetworkReachable = true,
                OverlayOpen = false,
                Day = day,
            },
            FrameTimes = Enumerable.Repeat(1f / 60f, frames).ToArray(),
            Pointers = [],
            BackPresses = [],
            Answers = [],
            Checks = checks,
            Outcome = new RunOutcome(score, [frames - 1], []),
        };
    }

    public static byte[] Bytes(RunRecording run) => RecordingCodec.Encode(run);
}
