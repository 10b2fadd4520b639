using System.Runtime.InteropServices;
using Korvale.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Paints each sprite once, on first use, uploads it as a bilinear texture (with mipmaps when it
/// is big enough for minification to show) and keeps it for the sprite object's lifetime.
/// A painter that throws gets a magenta stand-in and one log line.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private const int MipmapMinSide = 64;

    private readonly Dictionary<Sprite, SpriteTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _log;

    public TextureCache(Action<string> log) => _log = log;

    public int Count => _textures.Count;

    /// <summary>Bytes of the textures held, as uploaded (every mipmap level included).</summary>
    public long Bytes { get; private set; }

    public SpriteTexture Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var t))
        {
            return t;
        }
        t = Paint(sprite);
        _textures[sprite] = t;
        Bytes += SizeOf(t.Texture);
        return t;
    }

    private SpriteTexture Paint(Sprite sprite)
    {
        int w = sprite.width, h = sprite.height;
        int bytes = checked(w * h * 4);
        byte* data = (byte*)NativeMemory.Alloc((nuint)bytes);
        bool opaque = true;
        try
        {
            var span = new Span<byte>(data, bytes);
            try
            {
                span.Clear();
                sprite.painter.Paint(span, w, h);
            }
            catch (Exception e)
            {
                _log($"render: painting sprite {sprite.name} failed ({e.GetType().Name}: {e.Message}); drawing a stand-in");
                for (int i = 0; i < bytes; i += 4)
                {
                    span[i] = 255;
                    span[i + 1] = 0;
                    span[i + 2] = 255;
                    span[i + 3] = 255;
                }
            }
            for (int i = 3; i < bytes; i += 4)
            {
                if (span[i] != 255)
                {
                    opaque = false;
                    break;
                }
            }
            var image = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            if (Math.Min(w, h) >= MipmapMinSide)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            }
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return new SpriteTexture(tex, opaque);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>The bytes a texture takes, all its mipmap levels together.</summary>
    public static long SizeOf(Texture2D texture)
    {
        long bytes = 0;
        for (int level = 0; level < Math.Max(1, texture.Mipmaps); level++)
        {
            bytes += Raylib.GetPixelDataSize(Math.Max(1, texture.Width >> level), Math.Max(1, texture.Height >> level), texture.Format);
        }
        return bytes;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            Raylib.UnloadTexture(t.Texture);
        }
        _textures.Clear();
        Bytes = 0;
    }
}
