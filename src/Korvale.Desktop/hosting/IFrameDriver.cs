namespace Korvale.Desktop;

/// <summary>Drives a window's world instead of the player: the host draws and paces the frames
/// and passes on only Esc (a recorded run shown in the window, for one).</summary>
public interface IFrameDriver
{
    /// <summary>Runs the world's next frame (which draws it).</summary>
    void Step();

    /// <summary>Esc was pressed.</summary>
    void Back();

    /// <summary>The driver is done; the host stops.</summary>
    bool Done { get; }
}
