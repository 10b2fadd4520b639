using System.Numerics;
using Korvale.Art;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scenes;

namespace Korvale.Tests.Art;

/// <summary>
/// The path pieces are drawn only inside their meshes. Painted, every piece's masks must have no
/// colour outside them (nor within a filtered read's reach of their border), and the inner mask
/// must be opaque wherever the outer mesh leaves the corridor out; otherwise a drawn piece loses
/// a sliver of its glow or shows the background through its middle.
/// </summary>
public sealed class PieceMeshTests
{
    private const int Reach = (int)PieceMesh.SampleReach;

    public static TheoryData<int, int> Pieces()
    {
        var data = new TheoryData<int, int>();
        for (int p = 0; p < 5; p++)
        {
            for (int i = 0; i < PieceTemplates.PoolSizes[p]; i++)
            {
                data.Add(p, GamePlay.NextPool(p, i));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Each_mask_has_colour_only_well_inside_its_mesh(int from, int to)
    {
        var g = new PieceGeometry(from, to);
        foreach (var (sprite, underInner) in new[] { (PiecePainter.PieceInner(g), false), (PiecePainter.PieceOuter(g), true) })
        {
            var alpha = Alpha(sprite);
            // A texel with colour, widened by the reach: every texel it reaches must be drawn, but
            // the outer mask's middle lies under the inner mask's opaque part.
            var coloured = Dilate(alpha, sprite.width, sprite.height, a => a > 0);
            var (x, y) = FirstOutside(sprite, coloured, (x, y) => underInner && InHole(sprite.mesh!, x, y));
            Assert.True(x < 0, $"{sprite.name}: texel ({x}, {y}) has colour within {Reach} texels but lies outside the mesh{Near(alpha, sprite.width, x, y)}");
        }
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_inner_mask_is_opaque_where_it_is_drawn_unblended_and_where_the_outer_mesh_leaves_the_corridor_out(int from, int to)
    {
        var g = new PieceGeometry(from, to);
        var inner = PiecePainter.PieceInner(g);
        var outer = PiecePainter.PieceOuter(g);
        Assert.Equal(2, outer.mesh!.Strips.Count);
        var alpha = Alpha(inner);
        // Texels within the reach of one that is not opaque.
        var seeThrough = Dilate(alpha, inner.width, inner.height, a => a < 255);
        int w = inner.width, h = inner.height;
        var opaque = new SpriteMesh(inner.mesh!.OpaqueStrips);
        Assert.NotEmpty(opaque.Strips);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (seeThrough[y * w + x] && opaque.Contains(new Vector2(x + 0.5f, y + 0.5f)))
                {
                    Assert.Fail($"{inner.name}: texel ({x}, {y}) is not opaque within {Reach} texels, but it lies in a strip drawn without blending");
                }
                if (seeThrough[y * w + x] && InHole(outer.mesh!, x, y))
                {
                    Assert.Fail($"{inner.name}: texel ({x}, {y}) is not opaque within {Reach} texels, and the outer mesh does not draw under it");
                }
            }
        }
    }

    [Fact]
    public void The_meshes_leave_most_of_the_pictures_undrawn()
    {
        var g = new PieceGeometry(1, 2);
        float whole = PiecePainter.Width * PiecePainter.PixelHeight;
        Assert.InRange(PiecePainter.PieceInner(g).mesh!.Area() / whole, 0.15f, 0.45f);
        Assert.InRange(PiecePainter.PieceOuter(g).mesh!.Area() / whole, 0.15f, 0.55f);
    }

    /// <summary>The coloured texels within reach of one, for a failure's message.</summary>
    private static string Near(byte[] a, int w, int x, int y)
    {
        var sb = new System.Text.StringBuilder();
        for (int j = Math.Max(0, y - Reach); j <= y + Reach && j < a.Length / w; j++)
        {
            for (int i = Math.Max(0, x - Reach); i <= x + Reach && i < w; i++)
            {
                if (a[j * w + i] > 0)
                {
                    sb.Append($" ({i},{j})={a[j * w + i]}");
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>Whether a texel's centre lies between the outer mesh's two strips, in the corridor's
    /// middle that the inner mask covers alone.</summary>
    private static bool InHole(SpriteMesh outer, int x, int y)
    {
        float cx = x + 0.5f, cy = y + 0.5f;
        return cx > Across(outer.Strips[0], cy, right: true) && cx < Across(outer.Strips[1], cy, right: false);
    }

    /// <summary>Where a strip's left or right side crosses a row (its rows run bottom to top).</summary>
    private static float Across(Vector2[] strip, float y, bool right)
    {
        int side = right ? 1 : 0;
        for (int i = 0; i + 3 < strip.Length; i += 2)
        {
            Vector2 a = strip[i + side], b = strip[i + 2 + side];
            if (y <= a.Y && y >= b.Y)
            {
                return a.X + (b.X - a.X) * (a.Y - y) / (a.Y - b.Y);
            }
        }
        return right ? float.MaxValue : float.MinValue;
    }

    private static byte[] Alpha(Sprite s)
    {
        var px = ArtTests.Paint(s);
        var a = new byte[s.width * s.height];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = px[i * 4 + 3];
        }
        return a;
    }

    /// <summary>Texels within <see cref="Reach"/> (a square) of one that matches.</summary>
    private static bool[] Dilate(byte[] alpha, int w, int h, Func<byte, bool> match)
    {
        var rows = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            int last = int.MinValue / 2;
            for (int x = 0; x < w; x++)
            {
                last = match(alpha[y * w + x]) ? x : last;
                rows[y * w + x] = x - last <= Reach;
            }
            last = int.MaxValue / 2;
            for (int x = w - 1; x >= 0; x--)
            {
                last = match(alpha[y * w + x]) ? x : last;
                rows[y * w + x] |= last - x <= Reach;
            }
        }
        var all = new bool[w * h];
        for (int x = 0; x < w; x++)
        {
            int last = int.MinValue / 2;
            for (int y = 0; y < h; y++)
            {
                last = rows[y * w + x] ? y : last;
                all[y * w + x] = y - last <= Reach;
            }
            last = int.MaxValue / 2;
            for (int y = h - 1; y >= 0; y--)
            {
                last = rows[y * w + x] ? y : last;
                all[y * w + x] |= last - y <= Reach;
            }
        }
        return all;
    }

    /// <summary>The first marked texel, not exempt, whose centre the mesh does not cover; (-1, -1) when none.</summary>
    private static (int x, int y) FirstOutside(Sprite s, bool[] marked, Func<int, int, bool> exempt)
    {
        var mesh = s.mesh!;
        for (int y = 0; y < s.height; y++)
        {
            for (int x = 0; x < s.width; x++)
            {
                if (marked[y * s.width + x] && !exempt(x, y) && !mesh.Contains(new Vector2(x + 0.5f, y + 0.5f)))
                {
                    return (x, y);
                }
            }
        }
        return (-1, -1);
    }
}
