namespace Korvale.Engine;

/// <summary>Draws a sprite at its object's transform, tinted by a colour multiply.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite { get; set; }

    public Color32 color { get; set; } = Color32.White;

    /// <summary>Higher orders draw on top; equal orders draw in hierarchy order.</summary>
    public int sortingOrder { get; set; }

    public bool flipX { get; set; }
}
