/*
 * Tests the lock on a data folder at two levels: DataFolderLock used directly within the test
 * process, and real game processes started on the same folder. The process tests check that a
 * refused copy reports the fact, exits with its own code and leaves the running copy's settings
 * alone. They also check that the folder is free again after the holder lets go or is killed. The
 * test class gets a fresh temporary folder for each test.
 */
using System.Diagnostics;
using Korvale.Desktop.Platform;
using Korvale.Desktop.Tests.Kill;
using Korvale.Desktop.Tests.Support;
using Korvale.Scoring;

namespace Korvale.Desktop.Tests.Prefs;

/// <summary>
/// One running copy of the game per data folder. Two copies would each write their whole copy
/// of the settings, and the last write would undo the other's best.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// The start of the log line that Bests looks for; whatever follows it must be a whole number,
    /// or the parse throws.
    /// </summary>
    private const string StoredBest = "highscore stored on this device:- ";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A folder below the temporary one, not there until a test or the game creates it.
    /// </summary>
    private string Data => _folder.File("data");

    [Fact]
    public void A_second_lock_on_one_folder_is_refused_until_the_first_is_let_go()
    {
        using var first = DataFolderLock.Take(_folder.Path);
        Assert.True(first.IsHeld, first.Problem);

        using (var second = DataFolderLock.Take(_folder.Path))
        {
            Assert.False(second.IsHeld);
            // Being refused because of another holder is a normal answer, told apart from a
            // failure to lock: Problem stays null.
            Assert.True(second.HeldByAnotherCopy, second.Problem);
            Assert.Null(second.Problem);
        }

        // Let go by hand before the end of the scope, so that the third lock can be tried; the
        // using disposes it a second time at the end.
        first.Dispose();
        using var third = DataFolderLock.Take(_folder.Path);
        Assert.True(third.IsHeld, third.Problem);
    }

    [Fact]
    public void A_start_on_a_locked_folder_says_so_on_standard_error_and_in_the_log_and_exits_with_its_code()
    {
        // The test process itself holds the lock here, so the folder must be there before the game
        // starts.
        Directory.CreateDirectory(Data);
        using var held = DataFolderLock.Take(Data);
        Assert.True(held.IsHeld, held.Problem);

        var refused = KorvaleProcess.Run(["--headless", "--frames", "30", "--data-dir", Data], timeoutMs: 30_000);

        Assert.Equal(ExitCodes.DataFolderInUse, refused.ExitCode);
        Assert.Equal("", refused.Stdout);
        string line = Assert.Single(refused.StderrLines);
        Assert.Contains("another copy of korvale is running", line, StringComparison.Ordinal);
        Assert.Contains(Data, line, StringComparison.Ordinal);
        // The log line only has to end with the text from standard error, which leaves room for
        // something in front of it. Assert.Single also shows that the refused copy logged nothing
        // else.
        Assert.EndsWith(line, Assert.Single(File.ReadAllLines(Path.Combine(Data, "korvale.log"))), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "prefs.txt")), "the refused copy wrote settings");

        // The same command on the same folder must now succeed, which shows that the lock alone
        // caused the refusal.
        held.Dispose();
        var next = KorvaleProcess.Run(["--headless", "--frames", "30", "--data-dir", Data], timeoutMs: 30_000);
        Assert.True(next.ExitCode == ExitCodes.Ok, next.Stderr);
    }

    /// <summary>
    /// A copy plays offline; a second copy started on its folder exits at once with the code,
    /// and the first plays on: its best in the file is the highest it logged as stored.
    /// </summary>
    [Fact]
    public void A_second_copy_of_the_game_exits_and_the_first_plays_on_untouched()
    {
        // The first copy has to outlast the whole test, hence the very long play time; it is ended
        // by Kill below.
        using var first = KilledGame.Start(
            ["--headless", "--demo", "--offline", "--seed", "3", "--seconds", "100000", "--data-dir", Data],
            Data, new KillPlan(TimeSpan.Zero), TimeSpan.FromSeconds(60));
        // Two stored bests show that the first copy is playing and writing before the second one
        // starts.
        Assert.True(Eventually(() => Bests(first).Length >= 2), "the first copy stored no best; it logged:\n" + string.Join("\n", first.Lines.TakeLast(20)));

        var second = KorvaleProcess.Run(["--headless", "--demo", "--offline", "--seed", "4", "--seconds", "600", "--data-dir", Data], timeoutMs: 30_000);

        Assert.True(second.ExitCode == ExitCodes.DataFolderInUse, $"the second copy exited {second.ExitCode}: {second.Stdout}\n{second.Stderr}");
        Assert.Contains("another copy of korvale is running", Assert.Single(second.StderrLines), StringComparison.Ordinal);
        // Counted after the second copy has ended, so only bests stored later than that can
        // satisfy the next check.
        int before = Bests(first).Length;
        // At least two more are needed, for example 5 after a count of 3, as a single one might
        // come from a store already under way.
        Assert.True(Eventually(() => Bests(first).Length > before + 1), "the first copy stopped storing its best after the second start");
        Assert.False(first.HasExited, "the first copy ended");

        first.Kill();
        first.WaitForExit();
        var stored = new FilePreferenceStore(Path.Combine(Data, "prefs.txt"), _ => { });
        // The file is read only after the first copy has ended. The default of -1 makes a missing
        // highscore fail the comparison, since it then differs from the best logged.
        Assert.Equal(Bests(first).Max(), stored.GetInt(PreferenceKeys.highscore, -1));
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_copy_does_not_block_the_next_start()
    {
        using (var killed = KilledGame.Start(
            ["--headless", "--demo", "--offline", "--seed", "5", "--seconds", "100000", "--data-dir", Data],
            Data, new KillPlan(TimeSpan.Zero), TimeSpan.FromSeconds(60)))
        {
            Assert.True(killed.WaitForFirstLine(TimeSpan.FromSeconds(20)), "the game did not start");
            killed.Kill(); // SIGKILL: nothing of the game's runs after it
            killed.WaitForExit();
        }

        // Makes sure the case is the one meant: the lock file is there, yet the next start must
        // succeed, so the file's mere presence must not count as a held lock.
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)), "the killed copy left no lock file");
        var next = KorvaleProcess.Run(["--headless", "--frames", "30", "--data-dir", Data], timeoutMs: 30_000);
        Assert.True(next.ExitCode == ExitCodes.Ok, $"exit {next.ExitCode}: {next.Stderr}");
        Assert.DoesNotContain(next.StderrLines, l => l.Contains("another copy", StringComparison.Ordinal));
    }

    /// <summary>The bests the copy logged as stored, in order.</summary>
    private static int[] Bests(KilledGame game) =>
        game.Lines.Where(l => l.StartsWith(StoredBest, StringComparison.Ordinal))
            .Select(l => int.Parse(l.AsSpan(StoredBest.Length), System.Globalization.CultureInfo.InvariantCulture))
            .ToArray();

    /// <summary>Waits, within a bound, for a child process to get somewhere.</summary>
    private static bool Eventually(Func<bool> condition)
    {
        // The condition is tried before the clock is looked at, so one that already holds returns
        // at once. After that it is tried about every 10 ms, and false comes back after a failed
        // try once 20 seconds have passed.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                return false;
            }
            Thread.Sleep(10);
        }
        return true;
    }
}
