using System.Numerics;
using Korvale.Engine;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// Draws a sprite through strips of its mesh: their quads, each corner textured from the same point
/// of the picture that the whole rectangle would show there, so the pixels drawn are those the
/// rectangle would draw and the ones left out are those where it is transparent. The quads go
/// into raylib's batch like any textured rectangle, so drawing a mesh flushes nothing.
/// </summary>
public static class SpriteMeshPainter
{
    public static void Draw(Texture2D texture, Sprite sprite, IReadOnlyList<Vector2[]> strips, SpritePlacement place, Color tint)
    {
        float rad = place.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float iw = 1f / sprite.width, ih = 1f / sprite.height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int k = 0; k < strips.Count; k++)
        {
            var strip = strips[k];
            Rlgl.CheckRenderBatchLimit((strip.Length / 2 - 1) * 4);
            for (int i = 0; i + 3 < strip.Length; i += 2)
            {
                // Each row's left vertex, then its right: the quad goes round as left, right, right above, left above.
                Corner(strip[i], place, iw, ih, cos, sin);
                Corner(strip[i + 1], place, iw, ih, cos, sin);
                Corner(strip[i + 3], place, iw, ih, cos, sin);
                Corner(strip[i + 2], place, iw, ih, cos, sin);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 texel, SpritePlacement place, float iw, float ih, float cos, float sin)
    {
        float u = texel.X * iw, v = texel.Y * ih;
        var at = place.At(u, v, cos, sin);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
