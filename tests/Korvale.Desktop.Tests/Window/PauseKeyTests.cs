using Korvale.Desktop.Tests.Support;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Window;

/// <summary>P typed with xdotool, and another X window taking the focus, reach the game as one
/// pause request each; getting the focus back asks for nothing.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class PauseKeyTests
{
    [WindowFact]
    public void P_and_losing_the_focus_each_queue_one_pause_request()
    {
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        var rec = world.FindObject("Main Camera")!.GetComponent<TouchRecorder>()!;
        host.Run(2);
        string korvale = Xdo.FindKorvaleWindow();
        Xdo.Focus(korvale);
        StepUntil(host, () => Raylib.IsWindowFocused());
        Assert.True(Raylib.IsWindowFocused());
        host.Run(3);
        Assert.Equal(0, rec.PausesSeen);

        // Down and up on separate frames: raylib loses a key pressed and released within one frame.
        Xdo.Run("keydown", "p");
        StepUntil(host, () => rec.PausesSeen > 0);
        Xdo.Run("keyup", "p");
        host.Run(3);
        Assert.Equal(1, rec.PausesSeen);
        Assert.False(rec.BackSeen);

        using var other = new OtherXWindow("Korvale focus thief");
        Xdo.Run("windowfocus", "--sync", other.Id);
        StepUntil(host, () => !Raylib.IsWindowFocused());
        host.Run(5);
        Assert.Equal(2, rec.PausesSeen);

        // Back to the game: nothing; away once more: one more request.
        Xdo.Focus(korvale);
        StepUntil(host, () => Raylib.IsWindowFocused());
        host.Run(5);
        Assert.Equal(2, rec.PausesSeen);
        Xdo.Run("windowfocus", "--sync", other.Id);
        StepUntil(host, () => !Raylib.IsWindowFocused());
        host.Run(5);
        Assert.Equal(3, rec.PausesSeen);
    }

    private static void StepUntil(WindowHost host, Func<bool> done)
    {
        for (int i = 0; i < 120 && !done(); i++)
        {
            host.Step();
        }
    }
}
