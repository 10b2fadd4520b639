/*
 * Drives RunViewer with a FakeStarter in place of real child processes, and plays the child's end
 * by calling the recorded exit callback. Watch returns before the start has been seen, so the
 * tests step the ServiceWorld until a log line or a recorded start appears, and an exit needs one
 * more frame to take effect. The world and the starter are fields, which xunit makes anew for each
 * test case. The last test leaves the fake aside and runs ChildProcessStarter on a real shell.
 */
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Recording.Watching;
using Korvale.Desktop.Tests.Prefs;
using Korvale.Desktop.Tests.Services;
using Korvale.Recording;

namespace Korvale.Desktop.Tests.Recording;

public sealed class RunViewerTests : IDisposable
{
    /// <summary>A cache folder whose name a shell would take apart.</summary>
    private const string AwkwardFolder = "cache 'o\"ne'; $(touch pwned) & `x`";

    /// <summary>
    /// The host argument must come before the viewer's own arguments and the extra ones after them:
    /// --host-arg, --replay and its file, --data-dir and its folder, then --frames 9.
    /// </summary>
    private static readonly ReplayLaunch Launch = new("/opt/korvale/korvale", ["--host-arg"], ["--frames", "9"]);

    private readonly ServiceWorld _w = new();
    private readonly FakeStarter _starter = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Counts calls of the closed callback, which only viewers made by Viewer() are given.
    /// </summary>
    private int _closed;

    private RunViewer Viewer() => new(_w.World, _w.In(AwkwardFolder), Launch, _starter, () => _closed++);

    private string[] Notices => _w.RootsWith<WatchNotice>().Select(n => n.Text).ToArray();

    private bool Logged(string start) => _w.Log.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void The_replay_window_is_told_the_players_name_for_its_banner_as_one_argument()
    {
        var viewer = new RunViewer(_w.World, _w.In(AwkwardFolder), Launch, _starter) { PlayerName = "Kim --demo" };
        viewer.Watch(SyntheticRuns.Of(321, seed: 5));
        Assert.True(_w.StepUntil(() => Logged("replay: showing ")));

        // The name holds a space and something that looks like an option. It must stay one element
        // right after --player, or the child would read --demo as a switch of its own.
        var arguments = Assert.Single(_starter.Starts).Arguments.ToList();
        int at = arguments.IndexOf("--player");
        Assert.True(at > arguments.IndexOf("--replay"));
        Assert.Equal("Kim --demo", arguments[at + 1]);
        Assert.Equal(["--frames", "9"], arguments[^2..]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Watching_writes_the_run_owner_only_and_starts_the_game_on_it_with_an_argument_list(bool kept)
    {
        // Both cases use the same run, so the file must hold the same bytes whether the viewer
        // encodes a finished run or is handed a kept one already encoded.
        var run = SyntheticRuns.Of(321, seed: 5);
        byte[] bytes = SyntheticRuns.Bytes(run);
        var viewer = Viewer();

        if (kept)
        {
            viewer.Watch(new KeptRun(7, 321, run.FrameCount, bytes));
        }
        else
        {
            viewer.Watch(run);
        }
        // The viewer counts as showing as soon as Watch returns, although the start is only waited
        // for on the next line.
        Assert.True(viewer.IsShowing);
        Assert.True(_w.StepUntil(() => Logged("replay: showing ")));

        var (program, arguments, exited) = Assert.Single(_starter.Starts);
        Assert.Equal("/opt/korvale/korvale", program);
        string folder = Path.Combine(_w.In(AwkwardFolder), RunViewer.FolderName);
        string file = Path.Combine(folder, RunViewer.FileName);
        Assert.Equal(new[] { "--host-arg", "--replay", file, "--data-dir", Path.Combine(folder, "data"), "--frames", "9" }, arguments);
        Assert.Equal(bytes, Assert.Single(_starter.Files));
        // Unix file modes cannot be read on Windows. Elsewhere the file must be 0600 and its
        // folder 0700, the execute bit being what lets the owner enter the folder.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }
        Assert.False(File.Exists(_w.In("pwned")));
        Assert.True(viewer.IsShowing);
        Assert.Equal(0, _closed);

        exited(0, null);
        Assert.Equal(0, _closed); // the exit reaches the game on its thread, between frames
        _w.Frames(1);
        Assert.Equal(1, _closed);
        Assert.False(viewer.IsShowing);
        Assert.True(Logged("replay: the replay window closed"));
        Assert.False(File.Exists(file));
        Assert.Empty(Notices);
    }

    [Fact]
    public void A_second_watch_while_the_window_is_open_starts_nothing_and_says_so()
    {
        var viewer = Viewer();
        viewer.Watch(SyntheticRuns.Of(10));
        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 1));

        viewer.Watch(SyntheticRuns.Of(20));
        _w.Frames(2);

        Assert.Single(_starter.Starts);
        Assert.Single(_w.Log, l => l.StartsWith("replay: a replay window is already open", StringComparison.Ordinal));
        Assert.Equal(new[] { "A replay window is already open" }, Notices);

        // Once the exit has been handled in a frame the viewer takes a new run, so the refusal
        // lasts only as long as the window.
        _starter.Starts[0].Exited(0, null);
        _w.Frames(1);
        viewer.Watch(SyntheticRuns.Of(30));
        Assert.True(_w.StepUntil(() => _starter.Starts.Count == 2));
    }

    [Theory]
    [InlineData("start fails", "replay: the run just finished (score 5) cannot be shown: no such program")]
    [InlineData("exits 2", "replay: the replay window exited with 2 (korvale: run.kvrec is not a Korvale recording)")]
    [InlineData("cannot encode", "replay: the run just finished (score 5) cannot be shown: the run cannot be encoded: ")]
    [InlineData("no own path", "replay: this program cannot tell its own path; the run just finished (score 5) cannot be shown")]
    public void A_replay_that_cannot_be_shown_says_so_in_one_line_and_on_screen(string how, string line)
    {
        // A null launch is the case of a program that does not know its own path.
        var viewer = new RunViewer(_w.World, _w.In(AwkwardFolder), how == "no own path" ? null : Launch, _starter);
        _starter.Problem = how == "start fails" ? "no such program" : null;
        // A version of 65 characters makes the encoding fail, so this case ends before anything is
        // started.
        var run = how == "cannot encode" ? WithVersion(SyntheticRuns.Of(5), new string('v', 65)) : SyntheticRuns.Of(5);

        viewer.Watch(run);
        if (how == "exits 2")
        {
            // The exit can be reported only once a start has been recorded; in the other cases the
            // viewer gives up by itself.
            Assert.True(_w.StepUntil(() => _starter.Starts.Count == 1));
            _starter.Starts[0].Exited(2, "korvale: run.kvrec is not a Korvale recording");
        }
        Assert.True(_w.StepUntil(() => !viewer.IsShowing));
        _w.Frames(1);

        // The case that exits with 2 has been started, so its "replay: showing" line is left out
        // of the count; exactly one other replay line may remain.
        string said = Assert.Single(_w.Log, l => l.StartsWith("replay: ", StringComparison.Ordinal) && !l.StartsWith("replay: showing", StringComparison.Ordinal));
        Assert.StartsWith(line, said, StringComparison.Ordinal);
        Assert.Equal(new[] { "The replay could not be shown" }, Notices);
        // Steps just past the notice's lifetime, after which it must have removed itself.
        _w.Seconds(WatchNotice.Seconds + 0.1);
        Assert.Empty(Notices);
    }

    [UnixFact]
    public async Task The_child_process_starter_reports_the_exit_code_and_the_last_line_on_standard_error()
    {
        var starter = new ChildProcessStarter();
        var exit = new TaskCompletionSource<(int, string?)>();

        // For sh -c, the argument after the script is $0 and the next is $1. The echoed text
        // therefore shows that "two words; $(no)" arrived unsplit and unexpanded, and the earlier
        // "first" that only the last line is reported. A null result means the program was
        // started.
        Assert.Null(starter.Start("sh", ["-c", "echo first >&2; echo \"$1\" >&2; exit 3", "sh", "two words; $(no)"], (code, last) => exit.SetResult((code, last))));
        var (code, last) = await exit.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(3, code);
        Assert.Equal("two words; $(no)", last);
        // A program that does not exist must come back as a problem text, not as an exception, and
        // the exit callback must stay uncalled.
        string? problem = starter.Start(Path.Combine(Path.GetTempPath(), "no-such-korvale-" + Guid.NewGuid().ToString("N")), [], (_, _) => throw new InvalidOperationException("never started"));
        Assert.NotNull(problem);
        Assert.Contains("could not be started", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Every part but the version is taken over from the run, so a refusal to encode can only come
    /// from the version.
    /// </summary>
    private static RunRecording WithVersion(RunRecording run, string version) => new()
    {
        GameVersion = version,
        Start = run.Start,
        FrameTimes = run.FrameTimes,
        Pointers = run.Pointers,
        BackPresses = run.BackPresses,
        Answers = run.Answers,
        Checks = run.Checks,
        Outcome = run.Outcome,
    };
}
