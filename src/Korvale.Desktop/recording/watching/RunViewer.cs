using System.Globalization;
using Korvale.Desktop.Recording.Store;
using Korvale.Desktop.Services.Share;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Recording;
using Korvale.Recording.Codec;

namespace Korvale.Desktop.Recording.Watching;

/// <summary>
/// Shows a run in a window of its own: the game's controllers hold one world per process, so
/// the run is written to the cache folder (<see cref="FileName"/> in <see cref="FolderName"/>,
/// owner-only) and this same game is started on it with <c>--replay FILE</c> and a data folder
/// of its own beside it (<c>--replay</c> takes no data-folder lock, and this one is not the
/// game's). Esc there closes it. One replay window at a time. Encoding, writing and starting run
/// on a worker thread; every outcome reaches the log on the main thread, and a failure also
/// shows a short notice over the game (<see cref="WatchNotice"/>).
/// </summary>
public sealed class RunViewer : IRunViewer
{
    public const string FolderName = "replay";
    public const string FileName = "run" + RecordingFolder.Extension;

    private readonly World _world;
    private readonly string _folder;
    private readonly ReplayLaunch? _launch;
    private readonly IProcessStarter _starter;
    private readonly DesktopFileWriter _writer = new();
    private readonly Action? _closed;

    /// <param name="closed">Runs on the main thread once the replay window has gone (the desktop
    /// gives the game's window the focus back).</param>
    public RunViewer(World world, string cacheDir, ReplayLaunch? launch, IProcessStarter starter, Action? closed = null)
    {
        _world = world;
        _closed = closed;
        _folder = Path.Combine(Path.GetFullPath(cacheDir), FolderName);
        _launch = launch;
        _starter = starter;
    }

    /// <summary>The name the replay window's banner gives the runs' player (the local profile's);
    /// null names the file instead.</summary>
    public string? PlayerName { get; init; }

    /// <summary>The recording file a replay window is started on.</summary>
    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>The replay window's own data folder (its log).</summary>
    public string ChildDataDir => Path.Combine(_folder, "data");

    /// <summary>A replay window is being started or is open (main thread).</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Shows the run just finished.</summary>
    public void Watch(RunRecording run)
    {
        ArgumentNullException.ThrowIfNull(run);
        // Encoded on a worker thread: held until then, so that its logs serve no other run before.
        run.Hold();
        Show(() => RecordingCodec.Encode(run), "the run just finished (score " + run.Outcome.Score.ToString(CultureInfo.InvariantCulture) + ")", PlayerName, run.Release);
    }

    /// <summary>Shows a run kept in the database.</summary>
    public void Watch(KeptRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        Show(() => run.Bytes, string.Create(CultureInfo.InvariantCulture, $"kept run {run.Id} (score {run.Score})"), PlayerName, () => { });
    }

    /// <summary>Shows a recording of another player's run (a board's row), its banner naming
    /// <paramref name="player"/>; <paramref name="what"/> names the run in the log.</summary>
    public void Watch(byte[] recording, string player, string what)
    {
        ArgumentNullException.ThrowIfNull(recording);
        Show(() => recording, what, player, () => { });
    }

    /// <summary>Shows the bytes; <paramref name="done"/> runs once they have been taken, or once
    /// they will not be.</summary>
    private void Show(Func<byte[]> bytes, string what, string? player, Action done)
    {
        if (IsShowing)
        {
            _world.Log.Line($"replay: a replay window is already open; {what} is not shown");
            WatchNotice.Show(_world, "A replay window is already open");
            done();
            return;
        }
        if (_launch == null)
        {
            Failed($"replay: this program cannot tell its own path; {what} cannot be shown");
            done();
            return;
        }
        IsShowing = true;
        var launch = _launch;
        Task.Run(() =>
        {
            string? problem = Start(launch, bytes, player, done);
            _world.Post(() =>
            {
                if (problem != null)
                {
                    IsShowing = false;
                    Failed($"replay: {what} cannot be shown: {problem}");
                }
                else
                {
                    _world.Log.Line($"replay: showing {what} in a window of its own ({FilePath})");
                }
            });
        });
    }

    /// <summary>On the worker thread: the file, then the process. Null once it runs.</summary>
    private string? Start(ReplayLaunch launch, Func<byte[]> bytes, string? player, Action done)
    {
        byte[] encoded;
        try
        {
            encoded = bytes();
        }
        catch (ArgumentException e)
        {
            return "the run cannot be encoded: " + e.Message;
        }
        finally
        {
            done();
        }
        if (!_writer.TryWriteAllBytes(FilePath, encoded, out string? error))
        {
            return "the recording could not be written: " + error;
        }
        return _starter.Start(launch.Program, launch.Arguments(FilePath, ChildDataDir, player), Exited);
    }

    private void Exited(int code, string? lastError) => _world.Post(() =>
    {
        IsShowing = false;
        _closed?.Invoke();
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The cache folder is the game's own: the next replay writes over it.
        }
        if (code == ExitCodes.Ok)
        {
            _world.Log.Line("replay: the replay window closed");
        }
        else
        {
            Failed($"replay: the replay window exited with {code.ToString(CultureInfo.InvariantCulture)}" + (lastError != null ? $" ({lastError})" : ""));
        }
    });

    private void Failed(string line)
    {
        _world.Log.Line(line);
        WatchNotice.Show(_world, "The replay could not be shown");
    }
}
