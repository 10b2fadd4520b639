using System.Diagnostics;
using Korvale.Desktop.Platform;
using Korvale.Scoring;
using Xunit.Abstractions;

namespace Korvale.Desktop.Tests.Prefs;

public sealed class KillTests
{
    private const int Kills = 50;

    private readonly ITestOutputHelper _output;

    public KillTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A child process writes under the five keys as fast as it can (write n puts n under key
    /// n mod 5) and is killed with SIGKILL after a random number of writes, plus a random part of
    /// one write's duration so that the kill lands anywhere inside a write. The file must then
    /// open cleanly and hold exactly the values of writes 1..m, where m is the last write the child
    /// reported or the one after it (stored, but killed before it could say so).
    /// </summary>
    [Fact]
    public void A_writer_killed_at_any_moment_leaves_a_file_with_the_old_or_the_new_values()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.txt");
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int stored = 0;
        int killedMidWrite = 0;
        int storedButUnreported = 0;
        var clock = Stopwatch.StartNew();

        for (int round = 1; round <= Kills; round++)
        {
            string where = $"round {round} (seed {seed})";
            int reported = stored;
            using (var child = StressChild.Start(path, TimeSpan.FromSeconds(20)))
            {
                int writesBeforeKill = random.Next(2, 30);
                var sinceFirst = new Stopwatch();
                for (int i = 0; i < writesBeforeKill; i++)
                {
                    int? value = child.NextReported();
                    Assert.True(value == reported + 1, $"{where}: expected {reported + 1} from the child, got {value?.ToString() ?? "the end of its output"}; it logged: {child.Stderr}");
                    reported++;
                    if (i == 0)
                    {
                        sinceFirst.Start();
                    }
                }

                // Spin (no sleep) for a random part of one write, so the kill falls anywhere in it.
                TimeSpan oneWrite = sinceFirst.Elapsed / (writesBeforeKill - 1);
                TimeSpan jitter = oneWrite * random.NextDouble();
                var spin = Stopwatch.StartNew();
                while (spin.Elapsed < jitter)
                {
                    Thread.SpinWait(10);
                }

                child.Kill();
                child.WaitForExit();
                for (int? value = child.NextReported(); value != null; value = child.NextReported())
                {
                    Assert.Equal(reported + 1, value);
                    reported++;
                }

                Assert.True(child.Stderr.Length == 0, $"{where}: the child logged: {child.Stderr}");
            }

            if (folder.Entries("prefs.txt.tmp-").Length > 0)
            {
                killedMidWrite++;
            }

            var log = new List<string>();
            var store = new FilePreferenceStore(path, log.Add);
            Assert.True(log.Count == 0, $"{where}: opening after the kill logged: {string.Join(" | ", log)}");
            Assert.True(folder.Entries("prefs.txt.damaged-").Length == 0, $"{where}: the file was set aside");
            int newest = PreferenceKeys.All.Max(key => store.GetInt(key, 0));
            Assert.InRange(newest, reported, reported + 1);
            AssertHoldsWritesUpTo(store, newest, where);
            if (newest > reported)
            {
                storedButUnreported++;
            }

            stored = newest;
        }

        _output.WriteLine(
            $"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {stored} writes in all (seed {seed}); "
            + $"{killedMidWrite} kills left a temporary file, {storedButUnreported} came between a write and its report");
    }

    /// <summary>After writes 1..newest, key k holds the last n ≤ newest with n mod 5 = k.</summary>
    private static void AssertHoldsWritesUpTo(FilePreferenceStore store, int newest, string where)
    {
        IReadOnlyList<string> keys = PreferenceKeys.All;
        for (int k = 0; k < keys.Count; k++)
        {
            int last = newest - ((newest - k) % keys.Count + keys.Count) % keys.Count;
            if (last >= 1)
            {
                Assert.True(store.GetInt(keys[k], -1) == last, $"{where}: {keys[k]} holds {store.GetInt(keys[k], -1)}, expected {last}");
            }
            else
            {
                Assert.False(store.HasKey(keys[k]), $"{where}: {keys[k]} was never written but is there");
            }
        }
    }
}
