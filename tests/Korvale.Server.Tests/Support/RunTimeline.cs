using Korvale.Recording;

namespace Korvale.Server.Tests.Support;

/// <summary>The events an honest client reports for a recorded run, each with the run's game
/// time at its frame (from the end of frame 0): start, every crash and revive in order, end.</summary>
internal static class RunTimeline
{
    public static List<(string Kind, int Frame, double GameTime)> Of(RunRecording rec)
    {
        var moments = new List<(string Kind, int Frame)> { ("start", 0) };
        moments.AddRange(rec.Outcome.Crashes.Select(f => ("crash", f)));
        moments.AddRange(rec.Outcome.Revives.Select(f => ("revive", f)));
        moments = moments.OrderBy(m => m.Frame).ThenBy(m => m.Kind == "revive" ? 1 : 0).ToList();
        moments.Add(("end", rec.FrameCount - 1));
        return moments.Select(m => (m.Kind, m.Frame, GameTime(rec, m.Frame))).ToList();
    }

    public static double GameTime(RunRecording rec, int frame)
    {
        double sum = 0;
        for (int i = 1; i <= frame; i++)
        {
            sum += rec.FrameTimes[i];
        }
        return sum;
    }
}
