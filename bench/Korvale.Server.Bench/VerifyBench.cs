/*
 * Measures the CPU cost of replaying a run, without server, queue or store. RunAsync records all
 * the runs first, sends them to a single worker process one at a time, checks each verdict, and
 * reports the first replay apart from the rest.
 */
using System.Globalization;
using Korvale.Demo;
using Korvale.Recording;
using Korvale.Server.Tests.Support;
using Korvale.Server.Verification;
using Microsoft.Extensions.Logging.Abstractions;

namespace Korvale.Server.Bench;

/// <summary>Good-pilot runs replayed one after another by one verification worker: the CPU time
/// the worker reports per replay, against the runs' game time.</summary>
internal static class VerifyBench
{
    public static async Task RunAsync(int runs)
    {
        // ToList makes the recordings now; left lazy, they would be played between the replays.
        var recordings = Enumerable.Range(1, runs).Select(i => HonestRuns.Record(1000 + i, i, PilotSkill.Good)).ToList();
        await using var worker = new WorkerProcess(NullLogger.Instance, 1);
        var results = new List<(double Cpu, double GameSeconds, int Frames)>();
        foreach (RunRecording rec in recordings)
        {
            var answer = await worker.VerifyAsync(WorkerProtocol.Request([rec.FrameCount - 1], HonestRuns.Bytes(rec)), TimeSpan.FromMinutes(5), CancellationToken.None);
            var v = answer.Verdict ?? throw new InvalidOperationException("the worker did not answer");
            // A replay that stops matching or ends on another score has not done the same work, so
            // its time is worthless and the bench fails.
            if (v.PartsAtFrame != null || v.Score != rec.Outcome.Score)
            {
                throw new InvalidOperationException("an honest run did not replay");
            }
            results.Add((v.CpuMs, rec.GameSeconds, rec.FrameCount));
        }
        // The first replay includes the worker's warm-up and is left out, so at least two runs are
        // needed for the median and maximum.
        var warm = results.Skip(1).ToList();
        // Total CPU over total minutes, so long runs weigh more: 30 ms for 1 minute and 30 ms for
        // 2 give 20 here, but 30 and 15 in the list per run.
        double perMinute = warm.Sum(r => r.Cpu) / (warm.Sum(r => r.GameSeconds) / 60);
        var perRun = warm.Select(r => r.Cpu / (r.GameSeconds / 60)).Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"verify: {runs} good-pilot runs, {results.Sum(r => r.GameSeconds) / 60:0.0} game minutes, {results.Sum(r => r.Frames)} frames; first replay (cold worker) {results[0].Cpu:0} ms CPU for {results[0].GameSeconds:0} game s; " +
            $"then {perMinute:0.0} ms CPU per game minute (runs' median {perRun[perRun.Count / 2]:0.0}, max {perRun[^1]:0.0})"));
    }
}
