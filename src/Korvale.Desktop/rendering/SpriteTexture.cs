using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>A sprite's painted texture, whether every one of its pixels is opaque, and for a
/// large, mostly transparent one the bands that hold its visible part.</summary>
public sealed class SpriteTexture(Texture2D texture, bool opaque, VisibleBands? crop = null)
{
    public Texture2D Texture { get; } = texture;

    public bool Opaque { get; } = opaque;

    public VisibleBands? Crop { get; } = crop;

    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
