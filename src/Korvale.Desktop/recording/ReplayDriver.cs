using Korvale.Engine;
using Korvale.Recording.Replay;

namespace Korvale.Desktop.Recording;

/// <summary>Shows a recorded run in the window at its own pace: one recorded frame per shown
/// frame; once the run is over, the game goes on to its game-over screen with nobody at the
/// controls. Esc leaves.</summary>
internal sealed class ReplayDriver(World world, RunReplay replay) : IFrameDriver
{
    public bool Done { get; private set; }

    public void Step()
    {
        if (replay.Finished)
        {
            world.Step(1f / 60f);
            return;
        }
        replay.Step();
    }

    public void Back() => Done = true;
}
