using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// The UI font (regular and bold) rasterised at the pixel sizes in use, rounded up to 4-pixel
/// steps, filtered bilinearly; only the atlas is kept, not the glyphs' own images. The sizes are
/// kept within a budget of bytes: at the end of a frame, while the atlases pass it, those used
/// longest ago are unloaded (never one used in that frame), and loaded again when asked for.
/// Missing font files fall back to raylib's built-in font with one log line.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    public const int Step = 4;
    public const int MinSize = 8;
    public const int MaxSize = 256;

    /// <summary>Room for every size the game's screens use (about 30 MB); sizes a label passes
    /// through while it grows or shrinks take the place of those used longest ago.</summary>
    public const long DefaultBudgetBytes = 48L << 20;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, Entry> _loaded = new();
    private readonly Action<string> _log;
    private readonly string?[] _files = new string?[2];
    private readonly bool[] _looked = new bool[2];
    private readonly bool[] _failed = new bool[2];
    private GlyphFont? _default;
    private long _frame;

    public FontCache(Action<string> log) => _log = log;

    /// <summary>Bytes the loaded atlases may take together at the end of a frame.</summary>
    public long BudgetBytes { get; set; } = DefaultBudgetBytes;

    /// <summary>Fonts loaded at one size each (the built-in fallback not counted).</summary>
    public int Count => _loaded.Count;

    /// <summary>Counts the atlases unloaded (see <see cref="TextureCache.Changes"/>).</summary>
    public long Changes { get; private set; }

    /// <summary>Bytes of the loaded atlases.</summary>
    public long Bytes { get; private set; }

    /// <summary>The font file used for regular (false) or bold (true) text, if any.</summary>
    public string? FileFor(bool bold)
    {
        int k = bold ? 1 : 0;
        if (!_looked[k])
        {
            _looked[k] = true;
            _files[k] = SystemFonts.Find(bold, _log);
            if (_files[k] == null)
            {
                _log($"text: no {(bold ? "bold " : "")}TrueType font found on the system; using raylib's built-in font");
            }
        }
        return _files[k];
    }

    /// <summary>The size the cache rasterises for a wanted pixel size.</summary>
    public static int BucketFor(float pixelSize)
    {
        int s = (int)MathF.Ceiling(pixelSize / Step) * Step;
        return Math.Clamp(s, MinSize, MaxSize);
    }

    public GlyphFont Get(bool bold, float pixelSize)
    {
        int size = BucketFor(pixelSize);
        int key = size * 2 + (bold ? 1 : 0);
        if (_loaded.TryGetValue(key, out var e))
        {
            e.LastFrame = _frame;
            return e.Font;
        }
        var f = Load(bold, size);
        if (f.Owned)
        {
            e = new Entry(f, TextureCache.SizeOf(f.Font.Texture)) { LastFrame = _frame };
            _loaded[key] = e;
            Bytes += e.Bytes;
        }
        return f;
    }

    /// <summary>After a frame is drawn: unloads the sizes used longest ago while the budget is passed.</summary>
    public void EndFrame()
    {
        while (Bytes > BudgetBytes && Oldest() is int key)
        {
            // Glyphs still waiting in the batch may use the atlas.
            Rlgl.DrawRenderBatchActive();
            _loaded.Remove(key, out var e);
            Raylib.UnloadFont(e!.Font.Font);
            Changes++;
            Bytes -= e.Bytes;
        }
        _frame++;
    }

    private int? Oldest()
    {
        int? oldest = null;
        long frame = _frame;
        foreach (var (key, e) in _loaded)
        {
            if (e.LastFrame < frame)
            {
                oldest = key;
                frame = e.LastFrame;
            }
        }
        return oldest;
    }

    private GlyphFont Load(bool bold, int size)
    {
        int k = bold ? 1 : 0;
        var file = FileFor(bold);
        if (file != null && !_failed[k])
        {
            var font = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.BaseSize > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                DropGlyphImages(font);
                return new GlyphFont(font, owned: true);
            }
            _failed[k] = true;
            _log($"text: could not load font {file}; using raylib's built-in font");
        }
        return _default ??= new GlyphFont(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>Text is drawn from the atlas alone, so the glyphs' images raylib keeps beside it
    /// go at once (unloading the font later frees nothing twice).</summary>
    private static void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x266A]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var e in _loaded.Values)
        {
            Raylib.UnloadFont(e.Font.Font);
            Changes++;
        }
        _loaded.Clear();
        Bytes = 0;
    }

    private sealed class Entry(GlyphFont font, long bytes)
    {
        public GlyphFont Font { get; } = font;

        public long Bytes { get; } = bytes;

        public long LastFrame { get; set; }
    }
}
