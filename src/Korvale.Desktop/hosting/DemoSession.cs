using System.Diagnostics;
using System.Text.Json;
using Korvale.Demo;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scoring;

namespace Korvale.Desktop;

/// <summary>
/// A headless demo session: the pilot plays for a number of game seconds as fast as the
/// machine allows, and the report (counts, speeds, pieces, allocation, collections, memory
/// once a game minute) is written as JSON.
/// </summary>
public sealed class DemoSession(World world, HeadlessHost host)
{
    /// <summary>A signal's request to stop: the session ends after the current frame and reports.</summary>
    public StopRequest Stop { get; init; } = new();

    public DemoReport Run(double gameSeconds)
    {
        var recorder = new DemoRecorder(world);
        var process = Process.GetCurrentProcess();
        long allocated0 = GC.GetTotalAllocatedBytes(precise: true);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        double nextSample = 0;
        var induced = new int[3];
        var clock = Stopwatch.StartNew();
        while (world.Time.time < gameSeconds && !Stop.IsRequested)
        {
            host.Step();
            recorder.AfterFrame();
            if (world.Time.time >= nextSample)
            {
                // The live heap, after a full collection (not counted in the report's collections).
                int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
                long live = GC.GetTotalMemory(forceFullCollection: true);
                induced[0] += GC.CollectionCount(0) - c0;
                induced[1] += GC.CollectionCount(1) - c1;
                induced[2] += GC.CollectionCount(2) - c2;
                process.Refresh();
                recorder.Report.Memory.Add(new DemoReport.MemorySample(Math.Round(world.Time.time, 3), live, process.WorkingSet64));
                nextSample += 60;
            }
        }
        clock.Stop();
        process.Refresh();
        var report = recorder.Report;
        recorder.Finish(world.Services.Get<PreferenceStore>().GetInt(PreferenceKeys.highscore, 0));
        report.WallSeconds = clock.Elapsed.TotalSeconds;
        report.AllocatedBytes = GC.GetTotalAllocatedBytes(precise: true) - allocated0;
        report.Gen0Collections = GC.CollectionCount(0) - gen0 - induced[0];
        report.Gen1Collections = GC.CollectionCount(1) - gen1 - induced[1];
        report.Gen2Collections = GC.CollectionCount(2) - gen2 - induced[2];
        report.PeakWorkingSetBytes = process.PeakWorkingSet64;
        return report;
    }

    public static void Write(DemoReport report, string path)
    {
        var json = JsonSerializer.Serialize(report, DemoReport.JsonOptions);
        File.WriteAllText(path, json + "\n");
    }
}
