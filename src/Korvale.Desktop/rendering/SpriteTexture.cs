using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>A sprite's painted texture and whether every one of its pixels is opaque.</summary>
public sealed class SpriteTexture(Texture2D texture, bool opaque)
{
    public Texture2D Texture { get; } = texture;

    public bool Opaque { get; } = opaque;

    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
