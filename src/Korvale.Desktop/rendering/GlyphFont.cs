using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// One loaded font at one pixel size, with a quick codepoint-to-glyph lookup so drawing and
/// measuring text walk the string without allocating.
/// </summary>
public sealed unsafe class GlyphFont
{
    private readonly int[] _latin = new int[256];
    private readonly Dictionary<int, int> _others = new();
    private readonly int _fallback;

    public GlyphFont(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        Array.Fill(_latin, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < 256)
            {
                _latin[cp] = i;
            }
            else
            {
                _others.TryAdd(cp, i);
            }
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : 0;
    }

    public Font Font { get; }

    /// <summary>Whether this object loaded the font (and so unloads it).</summary>
    public bool Owned { get; }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int BaseSize => Font.BaseSize;

    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < 256)
        {
            int i = _latin[codepoint];
            return i >= 0 ? i : _fallback;
        }
        return _others.TryGetValue(codepoint, out int j) ? j : _fallback;
    }

    /// <summary>Advance of a glyph at the given pixel size.</summary>
    public float Advance(int codepoint, float size)
    {
        int i = GlyphIndex(codepoint);
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        return adv * size / Font.BaseSize;
    }

    /// <summary>Width of text[start..start+length] on one line at the given pixel size.</summary>
    public float Measure(string text, int start, int length, float size)
    {
        float w = 0;
        for (int k = start; k < start + length; k++)
        {
            w += Advance(text[k], size);
        }
        return w;
    }

    /// <summary>Draws text[start..start+length] with its top-left corner at (x, y) in pixels.</summary>
    public void Draw(string text, int start, int length, float x, float y, float size, Color tint)
    {
        float scale = size / Font.BaseSize;
        float pad = Font.GlyphPadding;
        var tex = Font.Texture;
        for (int k = start; k < start + length; k++)
        {
            char c = text[k];
            int i = GlyphIndex(c);
            var g = Font.Glyphs[i];
            if (c != ' ' && c != '\t' && c != '\u00a0')
            {
                var r = Font.Recs[i];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
                var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0f, tint);
            }
            float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
            x += adv * scale;
        }
    }
}
