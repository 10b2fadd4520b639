namespace Korvale.Desktop.Rendering;

/// <summary>
/// A label's text broken into lines for one rectangle and size: wrapped at the width, or (when
/// not wrapping) shrunk until it fits. Kept per label and rebuilt only when an input changes,
/// so a steady frame draws text without allocating.
/// </summary>
public sealed class TextLayout
{
    private readonly List<(int start, int length, float width)> _lines = new();

    public string Text { get; private set; } = "";
    public float WantedSize { get; private set; }
    public float RectWidth { get; private set; }
    public float RectHeight { get; private set; }
    public bool Wrap { get; private set; }
    public bool Bold { get; private set; }
    public float LineSpacing { get; private set; }

    /// <summary>The pixel size the text is drawn at (smaller than wanted when shrunk to fit).</summary>
    public float Size { get; private set; }

    public int LineCount => _lines.Count;

    /// <summary>Where the lines were last drawn, in virtual-screen pixels from the top left: the
    /// leftmost line's start to the rightmost line's end, the block's top to its bottom.</summary>
    public (float X, float Y, float Width, float Height) Drawn { get; private set; }

    /// <summary>Records where the painter put the block (see <see cref="Drawn"/>).</summary>
    public void MarkDrawn(float left, float top, float right, float bottom) => Drawn = (left, top, right - left, bottom - top);

    public (int start, int length, float width) Line(int i) => _lines[i];

    /// <summary>Height of the block of lines at <see cref="Size"/>.</summary>
    public float BlockHeight => _lines.Count == 0 ? 0 : (_lines.Count - 1) * Size * LineSpacing + Size;

    public bool Matches(string text, float size, float w, float h, bool wrap, bool bold, float spacing) =>
        ReferenceEquals(text, Text) && size == WantedSize && w == RectWidth && h == RectHeight
        && wrap == Wrap && bold == Bold && spacing == LineSpacing;

    public void Build(GlyphFont font, string text, float size, float w, float h, bool wrap, bool bold, float spacing)
    {
        Text = text;
        WantedSize = size;
        RectWidth = w;
        RectHeight = h;
        Wrap = wrap;
        Bold = bold;
        LineSpacing = spacing > 0 ? spacing : 1f;
        Size = Math.Max(1f, size);
        _lines.Clear();
        if (wrap)
        {
            BreakWrapped(font, text, Size, w);
            return;
        }
        BreakAtNewlines(font, text, Size);
        float widest = 0;
        foreach (var l in _lines)
        {
            widest = Math.Max(widest, l.width);
        }
        float fit = 1f;
        if (widest > w && widest > 0)
        {
            fit = w / widest;
        }
        if (BlockHeight > h && BlockHeight > 0)
        {
            fit = Math.Min(fit, h / BlockHeight);
        }
        if (fit < 1f)
        {
            Size = Math.Max(1f, Size * fit);
            for (int i = 0; i < _lines.Count; i++)
            {
                var l = _lines[i];
                _lines[i] = (l.start, l.length, l.width * (Size / Math.Max(1f, size)));
            }
        }
    }

    private void BreakAtNewlines(GlyphFont font, string text, float size)
    {
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
                _lines.Add((start, end - start, font.Measure(text, start, end - start, size)));
                start = i + 1;
            }
        }
    }

    private void BreakWrapped(GlyphFont font, string text, float size, float maxWidth)
    {
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int lineEnd = text.IndexOf('\n', lineStart);
            if (lineEnd < 0)
            {
                lineEnd = text.Length;
            }
            WrapParagraph(font, text, lineStart, lineEnd, size, maxWidth);
            lineStart = lineEnd + 1;
        }
    }

    private void WrapParagraph(GlyphFont font, string text, int start, int end, float size, float maxWidth)
    {
        if (start >= end)
        {
            _lines.Add((start, 0, 0));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int lastBreak = -1;
            float width = 0;
            int i = lineStart;
            for (; i < end; i++)
            {
                float adv = font.Advance(text[i], size);
                if (text[i] == ' ')
                {
                    lastBreak = i;
                }
                if (width + adv > maxWidth && i > lineStart)
                {
                    break;
                }
                width += adv;
            }
            if (i >= end)
            {
                _lines.Add((lineStart, end - lineStart, font.Measure(text, lineStart, end - lineStart, size)));
                return;
            }
            int cut = lastBreak > lineStart ? lastBreak : i;
            _lines.Add((lineStart, cut - lineStart, font.Measure(text, lineStart, cut - lineStart, size)));
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }
}
