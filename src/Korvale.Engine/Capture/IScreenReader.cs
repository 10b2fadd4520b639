namespace Korvale.Engine;

/// <summary>The host's access to the drawn virtual screen.</summary>
public interface IScreenReader
{
    /// <summary>Reads a whole-pixel rectangle; x, y from the bottom left of the screen.</summary>
    CapturedImage Read(int x, int y, int width, int height);
}
