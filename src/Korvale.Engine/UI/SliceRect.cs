namespace Korvale.Engine;

/// <summary>A rectangle for nine-slice geometry: x and y of its top-left corner, y pointing down.</summary>
public readonly record struct SliceRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;
}
