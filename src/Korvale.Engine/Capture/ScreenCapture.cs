namespace Korvale.Engine;

/// <summary>
/// Screen capture for game code. Reading is only meaningful after the frame has been drawn,
/// so callers wait with <see cref="Wait.UntilDrawn"/> first. The rectangle is given in
/// pixels from the bottom left and truncated to whole pixels (600.7 × 300.2 reads 600 × 300).
/// Without a drawing host the capture is a blank (transparent) image of that size.
/// </summary>
public sealed class ScreenCapture
{
    private readonly World _world;

    internal ScreenCapture(World world) => _world = world;

    public IScreenReader? Reader { get; set; }

    public CapturedImage ReadPixels(float x, float y, float width, float height)
    {
        int w = Math.Max(0, (int)width), h = Math.Max(0, (int)height);
        int ix = (int)x, iy = (int)y;
        if (w == 0 || h == 0)
        {
            return new CapturedImage(0, 0, Array.Empty<byte>());
        }
        if (Reader == null)
        {
            return new CapturedImage(w, h, new byte[w * h * 4]);
        }
        _ = _world;
        return Reader.Read(ix, iy, w, h);
    }
}
