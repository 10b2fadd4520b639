using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// The UI font (regular and bold) rasterised at the pixel sizes in use, rounded up to 4-pixel
/// steps, filtered bilinearly. Missing font files fall back to raylib's built-in font with one
/// log line.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int Step = 4;
    public const int MinSize = 8;
    public const int MaxSize = 256;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<int, GlyphFont> _loaded = new();
    private readonly Action<string> _log;
    private readonly string?[] _files = new string?[2];
    private readonly bool[] _looked = new bool[2];
    private readonly bool[] _failed = new bool[2];
    private GlyphFont? _default;

    public FontCache(Action<string> log) => _log = log;

    /// <summary>Fonts loaded at one size each (the built-in fallback not counted).</summary>
    public int Count { get; private set; }

    /// <summary>Bytes of the loaded fonts: each atlas texture and the glyph images kept with it.</summary>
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
        if (_loaded.TryGetValue(key, out var f))
        {
            return f;
        }
        f = Load(bold, size);
        _loaded[key] = f;
        return f;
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
                Count++;
                Bytes += SizeOf(font);
                return new GlyphFont(font, owned: true);
            }
            _failed[k] = true;
            _log($"text: could not load font {file}; using raylib's built-in font");
        }
        return _default ??= new GlyphFont(Raylib.GetFontDefault(), owned: false);
    }

    private static unsafe long SizeOf(Font font)
    {
        long bytes = TextureCache.SizeOf(font.Texture);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            if (image.Data != null)
            {
                bytes += Raylib.GetPixelDataSize(image.Width, image.Height, image.Format);
            }
        }
        return bytes;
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
        foreach (var f in _loaded.Values)
        {
            if (f.Owned)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
        _loaded.Clear();
        Count = 0;
        Bytes = 0;
    }
}
