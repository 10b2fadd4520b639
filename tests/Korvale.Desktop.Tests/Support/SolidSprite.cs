using Korvale.Engine;

namespace Korvale.Desktop.Tests.Support;

/// <summary>Sprites of one colour for drawing tests.</summary>
public sealed class SolidSprite(Color32 colour) : ISpritePainter
{
    public int Paints { get; private set; }

    public void Paint(Span<byte> rgba, int width, int height)
    {
        Paints++;
        for (int i = 0; i < width * height; i++)
        {
            rgba[i * 4] = colour.r;
            rgba[i * 4 + 1] = colour.g;
            rgba[i * 4 + 2] = colour.b;
            rgba[i * 4 + 3] = colour.a;
        }
    }

    /// <summary>A sprite of the given size in world units at 100 pixels per unit.</summary>
    public static Sprite Make(string name, Color32 colour, float worldW, float worldH) =>
        new(name, Math.Max(1, (int)(worldW * 100)), Math.Max(1, (int)(worldH * 100)), new SolidSprite(colour));
}
