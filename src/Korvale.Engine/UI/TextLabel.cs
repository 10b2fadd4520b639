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

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing { get; set; } = 1.15f;
}
