namespace Korvale.Desktop.Platform;

/// <summary>How often the window draws: with the display, at a fixed rate, or as fast as it can.
/// The values are what <c>settings.txt</c> stores.</summary>
public enum FrameCap
{
    VSync = 0,
    Fps60 = 60,
    Fps120 = 120,
    Unlimited = -1,
}
