using System.Runtime.InteropServices;
using Korvale.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Paints each sprite on first use and uploads it as a bilinear texture. A texture big enough for
/// minification to show gets its mipmaps the first time it is drawn smaller than its size: drawn
/// at its size or larger, sampling reads the first level alone either way, and a texture without
/// mipmaps is much cheaper to fill from under a software renderer. The textures are kept for the next frames within a
/// budget of bytes: at the end of a frame, a released sprite's texture is freed, and while the
/// textures held pass the budget, those drawn longest ago go (never one drawn in that frame); a
/// sprite drawn again is painted again. A painter that throws gets a magenta stand-in and one log
/// line.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Room for every picture of one theme's menu and runs (about 70 MB, most of it the
    /// 42 path pieces) and the two other themes' own (16 MB each); a further picture takes
    /// the place of those drawn longest ago.</summary>
    public const long DefaultBudgetBytes = 112L << 20;

    private const int MipmapMinSide = 64;

    private readonly Dictionary<Sprite, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _leaving = new();
    private readonly Action<string> _log;
    private long _frame;

    public TextureCache(Action<string> log) => _log = log;

    /// <summary>Draws raylib's pending batch (the frame's <see cref="DrawContext.Flush"/>).</summary>
    public Action FlushBatch { get; set; } = Rlgl.DrawRenderBatchActive;

    /// <summary>Bytes the textures may take together at the end of a frame.</summary>
    public long BudgetBytes { get; set; } = DefaultBudgetBytes;

    public int Count => _textures.Count;

    /// <summary>Bytes of the textures held, as uploaded (every mipmap level included).</summary>
    public long Bytes { get; private set; }

    /// <summary>Counts the textures freed and given mipmaps: what a picture drawn from an
    /// earlier frame's draws (<see cref="StillLayerCache"/>) may no longer match.</summary>
    public long Changes { get; private set; }

    /// <summary>Textures painted so far, repaints included.</summary>
    public long Painted { get; private set; }

    /// <summary>Whether the sprite's texture is held now.</summary>
    public bool Holds(Sprite sprite) => _textures.ContainsKey(sprite);

    public SpriteTexture Get(Sprite sprite)
    {
        if (!_textures.TryGetValue(sprite, out var e))
        {
            var t = Paint(sprite);
            e = new Entry(t);
            _textures[sprite] = e;
            Bytes += SizeOf(t.Texture);
            Painted++;
        }
        e.LastFrame = _frame;
        return e.Texture;
    }

    /// <summary>
    /// Called before a texture is drawn at a scale (drawn pixels per texel, the smaller of the two
    /// directions): below 1, a texture big enough gets its mipmaps now, before the draw, so it
    /// is minified as smoothly as if it had had them from the start.
    /// </summary>
    public void DrawnAt(SpriteTexture texture, float scale)
    {
        if (scale >= 1f || texture.HasMipmaps || Math.Min(texture.Width, texture.Height) < MipmapMinSide)
        {
            return;
        }
        // Draws already in the batch were sampled without mipmaps; they go first.
        FlushBatch();
        long before = SizeOf(texture.Texture);
        texture.AddMipmaps();
        Changes++;
        Bytes += SizeOf(texture.Texture) - before;
    }

    /// <summary>After a frame is drawn: frees released sprites' textures, then those drawn
    /// longest ago while the budget is passed.</summary>
    public void EndFrame()
    {
        foreach (var (sprite, _) in _textures)
        {
            if (sprite.IsReleased)
            {
                _leaving.Add(sprite);
            }
        }
        foreach (var sprite in _leaving)
        {
            Unload(sprite);
        }
        _leaving.Clear();
        while (Bytes > BudgetBytes && Oldest() is { } oldest)
        {
            Unload(oldest);
        }
        _frame++;
    }

    /// <summary>The sprite drawn longest ago, not in this frame; null when every one was drawn in it.</summary>
    private Sprite? Oldest()
    {
        Sprite? oldest = null;
        long frame = _frame;
        foreach (var (sprite, e) in _textures)
        {
            if (e.LastFrame < frame)
            {
                oldest = sprite;
                frame = e.LastFrame;
            }
        }
        return oldest;
    }

    private void Unload(Sprite sprite)
    {
        if (_textures.Remove(sprite, out var e))
        {
            // Draws still waiting in the batch may use it.
            FlushBatch();
            Bytes -= SizeOf(e.Texture.Texture);
            Raylib.UnloadTexture(e.Texture.Texture);
            Changes++;
        }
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
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            // A mesh already says what is worth drawing; otherwise the painted alpha does.
            var crop = opaque || sprite.mesh != null ? null : VisibleBands.Of(span, w, h);
            return new SpriteTexture(tex, opaque, crop);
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
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Texture.Texture);
        }
        _textures.Clear();
        Bytes = 0;
    }

    private sealed class Entry(SpriteTexture texture)
    {
        public SpriteTexture Texture { get; } = texture;

        public long LastFrame { get; set; }
    }
}
