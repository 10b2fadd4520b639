namespace Korvale.Engine;

/// <summary>A text label in its rectangle. Sizes are canvas units.</summary>
public sealed class TextLabel : Graphic
{
    public TextLabel() => raycastTarget = false;

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 40f;

    public TextAlign alignment { get; set; } = TextAlign.Center;

    public bool bold { get; set; }

    /// <summary>Wrap at the rectangle's width; otherwise the size shrinks until the text fits.</summary>
    public bool wrap { get; set; }

    /// <summary>When above 0, the font size is this fraction of the rectangle's height instead of
    /// <see cref="fontSize"/>, so a label scales with its rectangle; it still shrinks to fit the width.</summary>
    public float sizeToHeight { get; set; }

    /// <summary>The font size to draw with, in canvas units.</summary>
    public float EffectiveFontSize => sizeToHeight > 0f ? rectTransform.size.Y * sizeToHeight : fontSize;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.15f;
}
