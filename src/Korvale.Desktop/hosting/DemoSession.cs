using System.Diagnostics;
using System.Text.Json;
using Korvale.Demo;
using Korvale.Desktop.Diagnostics;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scoring;

namespace Korvale.Desktop;

/// <summary>
/// A demo session: the pilot plays for a number of game seconds, headless as fast as the
/// machine allows or in a window, and the report (counts, speeds, pieces, allocation,
/// collections, memory once a game minute) is written as JSON. <paramref name="step"/> runs one
/// frame of the host.
/// </summary>
public sealed class DemoSession(World world, Action step)
{
    /// <summary>A signal's request to stop: the session ends after the current frame and reports.</summary>
    public StopRequest Stop { get; init; } = new();

    /// <summary>In a window: what the renderer holds, for the memory samples.</summary>
    public Func<DemoReport.RendererMemory>? Renderer { get; init; }

    /// <summary>The memory samples force no full collection: the counts are the session's own.</summary>
    public bool NaturalCollections { get; init; }

    /// <summary>In a window: whether it was closed, which ends the session early.</summary>
    public Func<bool>? Closed { get; init; }

    public DemoReport Run(double gameSeconds)
    {
        var recorder = new DemoRecorder(world);
        var sampler = new MemorySampler(Renderer, fullCollection: !NaturalCollections);
        long allocated0 = GC.GetTotalAllocatedBytes(precise: true);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        double nextSample = 0;
        var clock = Stopwatch.StartNew();
        while (world.Time.time < gameSeconds && !Stop.IsRequested && Closed?.Invoke() != true)
        {
            step();
            recorder.AfterFrame();
            if (world.Time.time >= nextSample)
            {
                recorder.Report.Memory.Add(sampler.Take(world, clock.Elapsed.TotalSeconds));
                nextSample += 60;
            }
        }
        clock.Stop();
        var report = recorder.Report;
        recorder.Finish(world.Services.Get<PreferenceStore>().GetInt(PreferenceKeys.highscore, 0));
        report.WallSeconds = clock.Elapsed.TotalSeconds;
        report.AllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - allocated0;
        report.Gen0Collections = GC.CollectionCount(0) - gen0 - sampler.Induced(0);
        report.Gen1Collections = GC.CollectionCount(1) - gen1 - sampler.Induced(1);
        report.Gen2Collections = GC.CollectionCount(2) - gen2 - sampler.Induced(2);
        report.PeakWorkingSetBytes = sampler.PeakWorkingSet();
        return report;
    }

    public static void Write(DemoReport report, string path)
    {
        var json = JsonSerializer.Serialize(report, DemoReport.Json);
        File.WriteAllText(path, json + "\n");
    }
}
