using System.Globalization;
using Korvale.Engine;
using Korvale.Recording;

namespace Korvale.Desktop;

/// <summary>
/// Pictures of chosen frames of a run (<c>--screenshot-at</c>): after each shown frame, while
/// the world's <see cref="RunRecorder"/> records the session's first run, the frame it has just
/// played is looked up, and the virtual screen is written when it is one of those asked for, as
/// <c>run-frame-NNNNNN.png</c>. The run's frames are counted the same way in the game and in a
/// replay of its recording (0 is the frame the run began in), so the pictures of the two can be
/// compared file by file. A replay shown faster than 1x draws only some of its frames; frames
/// it passes between two shown ones are reported missing.
/// </summary>
public sealed class RunFrameShots
{
    private readonly World _world;
    private readonly IReadOnlyList<int> _frames;
    private readonly string _folder;
    private readonly Action<string> _save;
    private readonly Action<string> _log;
    private readonly List<int> _missed = new();
    private int _next;
    private bool _seen;
    private bool _over;

    /// <param name="save">Writes the virtual screen as PNG at the path it is given.</param>
    public RunFrameShots(World world, IReadOnlyList<int> frames, string folder, Action<string> save, Action<string> log)
    {
        _world = world;
        _frames = frames;
        _folder = folder;
        _save = save;
        _log = log;
    }

    /// <summary>The pictures written so far.</summary>
    public int Written { get; private set; }

    /// <summary>Why not every picture was written, or null once they all were.</summary>
    public string? Problem { get; private set; }

    /// <summary>Every picture asked for has been written (or cannot be any more).</summary>
    public bool Done => _over || _next >= _frames.Count;

    public static string FileName(int frame) => "run-frame-" + frame.ToString("D6", CultureInfo.InvariantCulture) + ".png";

    /// <summary>After a shown frame.</summary>
    public void AfterFrame()
    {
        if (Done || _world.Services.Find<RunRecorder>() is not { } recorder)
        {
            return;
        }
        if (!recorder.Recording)
        {
            // Only the session's first run: its end ends the pictures.
            _over = _seen;
            return;
        }
        _seen = true;
        int frame = recorder.Frame;
        while (_next < _frames.Count && _frames[_next] < frame)
        {
            _missed.Add(_frames[_next++]);
        }
        if (_next < _frames.Count && _frames[_next] == frame)
        {
            string path = Path.Combine(_folder, FileName(frame));
            try
            {
                _save(path);
                Written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
            {
                _log($"screenshot: could not write {path}: {e.Message}");
                _missed.Add(frame);
            }
            _next++;
        }
    }

    /// <summary>At the session's end: says what was written, and sets <see cref="Problem"/> when
    /// a picture is missing. True when every one was written.</summary>
    public bool Finish()
    {
        _missed.AddRange(_frames.Skip(_next));
        _next = _frames.Count;
        _log($"screenshot: wrote {Written.ToString(CultureInfo.InvariantCulture)} of {_frames.Count.ToString(CultureInfo.InvariantCulture)} run frames into {_folder}");
        if (_missed.Count == 0)
        {
            return true;
        }
        Problem = "the run did not show its frames " + string.Join(",", _missed.Select(f => f.ToString(CultureInfo.InvariantCulture)))
            + (_seen ? "" : " (no run was played)");
        _log("screenshot: " + Problem);
        return false;
    }
}
