using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>A sprite's painted texture, whether every one of its pixels is opaque, and for a
/// large, mostly transparent one the bands that hold its visible part.</summary>
public sealed class SpriteTexture(Texture2D texture, bool opaque, VisibleBands? crop = null)
{
    public Texture2D Texture { get; private set; } = texture;

    /// <summary>Whether the texture has its smaller levels (made the first time it is drawn smaller than its size).</summary>
    public bool HasMipmaps => Texture.Mipmaps > 1;

    /// <summary>Makes the smaller levels and samples between them from now on.</summary>
    public void AddMipmaps()
    {
        var t = Texture;
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Texture = t;
    }

    public bool Opaque { get; } = opaque;

    public VisibleBands? Crop { get; } = crop;

    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
