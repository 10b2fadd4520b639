using Korvale.Recording;

namespace Korvale.Platform;

/// <summary>
/// Shows a finished run again. The game's controllers hold one game world per process, so a
/// platform shows it apart from the game (the desktop: in a window of its own); the game goes
/// on meanwhile. Returns at once; a viewer that cannot show the run says so itself, on the
/// screen and in the log.
/// </summary>
public interface IRunViewer
{
    void Watch(RunRecording run);
}
