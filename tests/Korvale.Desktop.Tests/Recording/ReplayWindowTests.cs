/*
 * Runs the game as child processes to show that a replay works in a window of its own and leaves
 * stored data as it was. Each test first plays a headless session to get a real recording. One
 * takes the best run from the session's database and shows it through RunViewer; the other takes a
 * recorded file and starts --replay on it directly. Results are read from exit codes, log lines
 * and file bytes, so the wording of those log lines is pinned here too.
 */
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Services;
using Korvale.Desktop.Tests.Support;

namespace Korvale.Desktop.Tests.Recording;

[Collection(WindowTestGroup.Name)]
public sealed class ReplayWindowTests
{
    [WindowFact]
    public void A_kept_run_is_shown_by_a_second_korvale_in_its_own_window_which_exits_0()
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        // A real session keeps its runs in its database, as the game does.
        var session = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--online", "--seconds", "40", "--seed", "3", "--player", "Kim", "--data-dir", data]);
        Assert.Equal(0, session.ExitCode);
        var store = new RecordingStore(Path.Combine(data, SqliteGameServices.FileName), "unused", "unused", _ => { });
        var best = store.Watchable(SqliteGameServices.IdOf("Kim")).Best;
        Assert.NotNull(best);

        using var w = new ServiceWorld();
        // The game's DLL goes to dotnet as a host argument, ahead of the viewer's own. Nobody
        // closes this window by hand, so --frames 90 has to end it within the wait below.
        var viewer = new RunViewer(w.World, Path.Combine(data, "cache"),
            new ReplayLaunch("dotnet", [KorvaleProcess.DllPath], ["--frames", "90"]), new ChildProcessStarter());
        viewer.Watch(best);

        Assert.True(w.StepUntil(() => !viewer.IsShowing, realMs: 60_000), "the replay window did not close");
        Assert.Contains(w.Log, l => l.StartsWith("replay: showing kept run", StringComparison.Ordinal));
        Assert.Contains("replay: the replay window closed", w.Log);
        string childLog = File.ReadAllText(Path.Combine(viewer.ChildDataDir, "korvale.log"));
        Assert.Contains($"replay: showing {viewer.FilePath} (", childLog, StringComparison.Ordinal);
        // The score ties what the child showed to the best run, not to another run of the session.
        Assert.Contains($"score {best.Score})", childLog, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_replay_runs_beside_a_game_that_holds_the_data_folder()
    {
        using var dir = new TempDir();
        string data = dir.File("data");
        var session = KorvaleProcess.Run(["--headless", "--demo", "--novice-pilot", "--online", "--seconds", "20", "--seed", "4", "--record", dir.Path, "--data-dir", data]);
        Assert.Equal(0, session.ExitCode);
        // The session can leave several recordings; the ordinal sort makes the pick independent of
        // the order the file system lists them in.
        string file = Directory.GetFiles(dir.Path, "*" + Desktop.Recording.RecordingFolder.Extension).Order(StringComparer.Ordinal).First();

        // Taken after the session has exited and before the replay starts, so a later difference
        // can only come from the replay.
        var stored = StoredFiles(data).ToDictionary(f => f, File.ReadAllBytes);

        using var held = Platform.DataFolderLock.Take(data);
        Assert.True(held.IsHeld);
        var replay = KorvaleProcess.Run(["--replay", file, "--frames", "30", "--data-dir", data]);

        Assert.Equal(0, replay.ExitCode);
        Assert.Contains(replay.StderrLines, l => l.StartsWith("replay: showing " + file, StringComparison.Ordinal));
        // Without the lock it must write nothing stored: settings, scores and kept runs are as they were.
        Assert.Contains(Path.Combine(data, SqliteGameServices.FileName), stored.Keys);
        // Both sides come from StoredFiles in the same order, so a file added, removed or renamed
        // fails here, before the contents are compared.
        Assert.Equal(stored.Keys, StoredFiles(data));
        Assert.All(stored, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    /// <summary>The data folder's files but the log and the lock file (held open by the test).</summary>
    private static string[] StoredFiles(string folder) => Directory.GetFiles(folder)
        .Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToArray();
}
