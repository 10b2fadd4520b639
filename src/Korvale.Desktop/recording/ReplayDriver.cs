using Korvale.Recording.Replay;

namespace Korvale.Desktop.Recording;

/// <summary>Shows a recorded run in the window: the watch keys (<see cref="WatchKeys"/>) pause
/// it and set its speed, and each shown frame steps it as <see cref="ReplayWatch"/> says. Esc
/// leaves.</summary>
internal sealed class ReplayDriver(ReplayWatch watch) : IFrameDriver
{
    public bool Done { get; private set; }

    public void Step()
    {
        foreach (var command in WatchKeys.Pressed())
        {
            watch.Apply(command);
        }
        watch.Show();
    }

    public void Back() => Done = true;
}
