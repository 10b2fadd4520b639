using Korvale.Engine;
using Korvale.Recording;

namespace Korvale.Tests.Recording;

/// <summary>Recordings made up for the codec's tests: small ones with chosen values, and a
/// long synthetic run shaped like real play.</summary>
internal static class SampleRecordings
{
    public static RunRecording Make(
        float[] frameTimes,
        RecordedPointer[]? pointers = null,
        int[]? backPresses = null,
        RecordedAnswer[]? answers = null,
        RunOutcome? outcome = null,
        RunStart? start = null,
        byte[]? checks = null,
        string gameVersion = "1.0.0",
        int[]? pauseRequests = null)
    {
        checks ??= Enumerable.Range(0, frameTimes.Length).Select(i => (byte)(i * 37 + 11)).ToArray();
        return new RunRecording
        {
            GameVersion = gameVersion,
            Start = start ?? Start(),
            FrameTimes = frameTimes,
            Pointers = pointers ?? [],
            BackPresses = backPresses ?? [],
            PauseRequests = pauseRequests ?? [],
            Answers = answers ?? [],
            Checks = checks,
            Outcome = outcome ?? new RunOutcome(0, [], []),
        };
    }

    public static RunStart Start(double time = 12.5, bool network = true, bool overlay = false) => new()
    {
        ScreenWidth = 720,
        ScreenHeight = 1280,
        Theme = 2,
        Seed = 123_456_789,
        Time = time,
        Frame = 750,
        AdLoaded = 1,
        NetworkReachable = network,
        OverlayOpen = overlay,
    };

    /// <summary>
    /// A run of <paramref name="seconds"/> at 60 frames/s as the window host would record it:
    /// frame times of 16,667 µs with uniform jitter of ±<paramref name="jitterUs"/> µs; the
    /// finger held down for all but a short lift every twenty seconds, swept along a winding
    /// path by a hand that trembles, seen by the window at whole pixels of a 540 × 960 window and
    /// scaled to the 720 × 1280 virtual screen (positions on the 1/16 pixel grid); still for one
    /// frame in ten (no move queued); a state check per frame that looks random; a crash and
    /// revive, a few answers and back presses.
    /// </summary>
    public static RunRecording Played(int seconds, int jitterUs = 300, int seed = 7)
    {
        var rng = new Random(seed);
        int frameCount = seconds * 60;
        var times = new float[frameCount];
        for (int i = 0; i < frameCount; i++)
        {
            times[i] = (float)((16_667 + rng.Next(-jitterUs, jitterUs + 1)) / 1e6);
        }

        var pointers = new List<RecordedPointer>();
        const float scale = 720f / 540f;
        bool down = false;
        double t = 0, phase = rng.NextDouble() * 6.28, tremorX = 0, tremorY = 0;
        int lastWx = -1, lastWy = -1;
        for (int f = 1; f < frameCount; f++)
        {
            t += times[f];
            bool lifted = f % 1200 is >= 1170;
            tremorX = 0.8 * tremorX + (rng.NextDouble() - 0.5) * 1.5;
            tremorY = 0.8 * tremorY + (rng.NextDouble() - 0.5) * 1.5;
            int wx = (int)Math.Round(270 + 150 * Math.Sin(t * 2.1 + phase) + 45 * Math.Sin(t * 6.7) + tremorX);
            int wy = (int)Math.Round(200 + 25 * Math.Sin(t * 1.3) + tremorY);
            float x = Snap(wx * scale), y = Snap(wy * scale);
            if (lifted)
            {
                if (down)
                {
                    pointers.Add(new RecordedPointer(f, PointerEventKind.Up, 0, x, y));
                    down = false;
                }
                continue;
            }
            if (!down)
            {
                pointers.Add(new RecordedPointer(f, PointerEventKind.Down, 0, x, y));
                down = true;
            }
            else if ((wx != lastWx || wy != lastWy) && rng.Next(10) != 0)
            {
                pointers.Add(new RecordedPointer(f, PointerEventKind.Move, 0, x, y));
            }
            lastWx = wx;
            lastWy = wy;
        }

        var checks = new byte[frameCount];
        rng.NextBytes(checks);
        int last = frameCount - 1;
        int crash = frameCount * 2 / 3, revive = Math.Min(crash + 400, last);
        RecordedAnswer[] answers =
        [
            new(crash + 30, AnswerKind.AdShowStarted, 0, FramePhase.Posted, false),
            new(revive - 10, AnswerKind.AdShowCompleted, 2, FramePhase.Sequences, false),
            new(Math.Min(revive + 50, last), AnswerKind.AdLoaded, 0, FramePhase.Sequences, false),
        ];
        return Make(
            times,
            [.. pointers],
            backPresses: [crash + 5],
            answers: answers,
            outcome: new RunOutcome(seconds * 10 - 40, [crash], [revive]),
            checks: checks);
    }

    private static float Snap(float v) => MathF.Round(v * 16f) / 16f;
}
