using System.Numerics;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// The shade of the button under the pointer, drawn only: the pictures of a button the pointer
/// is over are multiplied by <see cref="Hover"/>, and by <see cref="Pressed"/> while a finger
/// holds it there. The button is the one a tap at the pointer would press (the engine's own
/// hit test), clickable, and not a layer over the whole screen (an overlay's backdrop). Nothing
/// of the game's state is read for it but that hit test, and nothing is changed.
/// </summary>
public sealed class ButtonShade
{
    public const float Hover = 0.84f;
    public const float Pressed = 0.66f;

    /// <summary>The pointer on the virtual screen (pixels from the bottom left), or null: no shade.</summary>
    public Vector2? At { get; set; }

    /// <summary>The button to shade in this frame and by how much, or (null, 1).</summary>
    public (Button? Button, float Factor) Find(World world)
    {
        if (At is not { } p || world.Ui.ButtonAt(p) is not { IsClickable: true } b || CoversScreen(b, world))
        {
            return (null, 1f);
        }
        return (b, b.IsPressed ? Pressed : Hover);
    }

    /// <summary>A colour with its red, green and blue scaled, alpha kept.</summary>
    public static Color Apply(Color c, float factor) =>
        new((byte)(c.R * factor + 0.5f), (byte)(c.G * factor + 0.5f), (byte)(c.B * factor + 0.5f), c.A);

    private static bool CoversScreen(Button b, World world)
    {
        var (min, max) = b.rectTransform.OutputCorners();
        return min.X <= 0 && min.Y <= 0 && max.X >= world.ScreenWidth && max.Y >= world.ScreenHeight;
    }
}
