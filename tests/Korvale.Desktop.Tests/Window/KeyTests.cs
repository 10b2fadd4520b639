using Korvale.Desktop.Tests.Support;
using Raylib_cs;

namespace Korvale.Desktop.Tests.Window;

/// <summary>Keys typed with xdotool: Esc is the game's back, F11 toggles full screen.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class KeyTests
{
    [WindowFact]
    public void Esc_reaches_the_game_as_back_and_leaves_the_window_open()
    {
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        var rec = world.FindObject("Main Camera")!.GetComponent<TouchRecorder>()!;
        host.Run(2);
        Xdo.Focus(Xdo.FindKorvaleWindow());
        host.Run(2);
        // Down and up on separate frames: raylib loses a key pressed and released within one frame.
        Xdo.Run("keydown", "Escape");
        for (int i = 0; i < 60 && !rec.BackSeen; i++)
        {
            host.Step();
        }
        Xdo.Run("keyup", "Escape");
        host.Run(2);
        Assert.True(rec.BackSeen);
        Assert.False(host.CloseRequested);
    }

    [WindowFact]
    public void F11_toggles_borderless_full_screen_and_the_screen_is_letterboxed()
    {
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        host.Run(2);
        int monitorW = TestWindow.Monitor().width;
        // The window's own size, whatever the monitor made of it, is what F11 comes back to.
        int windowW = Raylib.GetScreenWidth(), windowH = Raylib.GetScreenHeight();
        Xdo.Focus(Xdo.FindKorvaleWindow());
        host.Run(2);
        Xdo.Run("keydown", "F11");
        for (int i = 0; i < 60 && Raylib.GetScreenWidth() != monitorW; i++)
        {
            host.Step();
        }
        Xdo.Run("keyup", "F11");
        Assert.Equal(monitorW, Raylib.GetScreenWidth());
        host.Run(2);
        Assert.True(host.Presenter.LastFrameUsedTexture);
        Assert.Equal(720, world.ScreenWidth);

        Xdo.Run("keydown", "F11");
        for (int i = 0; i < 60 && Raylib.GetScreenWidth() != windowW; i++)
        {
            host.Step();
        }
        Xdo.Run("keyup", "F11");
        host.Run(2);
        Assert.Equal(windowW, Raylib.GetScreenWidth());
        Assert.Equal(windowH, Raylib.GetScreenHeight());
    }
}
