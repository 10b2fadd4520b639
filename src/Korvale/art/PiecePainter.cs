using System.Numerics;
using Korvale.Engine;
using Korvale.Scenes;
using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// The white masks of one path piece, tinted by the theme when drawn: the inner mask is the
/// corridor itself (with a little shading towards its edges, so the tint looks rich), the outer
/// mask the wider border band with a faint halo. The corridor runs straight up at both ends, so
/// the shapes are continued a little beyond the top and bottom edges and the rows there join
/// the next piece without a seam.
/// </summary>
public sealed class PiecePainter : SkiaPainter
{
    /// <summary>Sprite width in pixels: x from −2.6 to 2.6 local units.</summary>
    public const int Width = 666;

    /// <summary>Sprite height in pixels, one piece's height.</summary>
    public const int PixelHeight = 358;

    /// <summary>Pixels per local unit, chosen so a piece is exactly its pitch tall and pieces meet edge to edge.</summary>
    public const float PixelsPerUnit = PixelHeight / PieceGeometry.Height;

    private const int Samples = 48;

    private static readonly Dictionary<(int, int, bool), Sprite> Cache = new();

    private readonly PieceGeometry _geometry;
    private readonly bool _inner;

    public PiecePainter(PieceGeometry geometry, bool inner)
    {
        _geometry = geometry;
        _inner = inner;
    }

    public static Sprite PieceInner(PieceGeometry g) => Get(g, inner: true);

    public static Sprite PieceOuter(PieceGeometry g) => Get(g, inner: false);

    private static Sprite Get(PieceGeometry g, bool inner)
    {
        lock (Cache)
        {
            var key = (g.FromPool, g.ToPool, inner);
            if (!Cache.TryGetValue(key, out var sprite))
            {
                string name = $"piece {g.FromPool}-{g.ToPool} {(inner ? "inner" : "outer")}";
                sprite = new Sprite(name, Width, PixelHeight, new PiecePainter(g, inner), PixelsPerUnit, new Vector2(0.5f, 0f))
                {
                    mesh = inner ? PieceMesh.Inner(g) : PieceMesh.Outer(g),
                };
                Cache[key] = sprite;
            }
            return sprite;
        }
    }

    /// <summary>Pixel column of a local x.</summary>
    public static float PixelX(float x) => Width / 2f + x * PixelsPerUnit;

    /// <summary>Pixel row of a local height (rows run top to bottom).</summary>
    public static float PixelY(float y) => (PieceGeometry.Height - y) * PixelsPerUnit;

    /// <summary>Points along one edge of the corridor, from below the bottom to above the top.</summary>
    private List<SKPoint> EdgePoints(float halfWidth, bool left, float overshoot)
    {
        float extra = overshoot / PixelsPerUnit;
        var pts = new List<SKPoint>(Samples + 3);
        float X(float y)
        {
            var (l, r) = _geometry.Edges(y, halfWidth);
            return PixelX(left ? l : r);
        }
        pts.Add(new SKPoint(X(0), PixelY(-extra)));
        for (int i = 0; i <= Samples; i++)
        {
            float y = PieceGeometry.Height * i / Samples;
            pts.Add(new SKPoint(X(y), PixelY(y)));
        }
        pts.Add(new SKPoint(X(PieceGeometry.Height), PixelY(PieceGeometry.Height + extra)));
        return pts;
    }

    /// <summary>One edge as an open polyline, continued straight beyond both ends.</summary>
    private SKPath Edge(float halfWidth, bool left, float overshoot)
    {
        using var p = new SKPathBuilder();
        p.AddPoly(EdgePoints(halfWidth, left, overshoot).ToArray(), false);
        return p.Detach();
    }

    /// <summary>The corridor of a half width as a closed shape, continued straight beyond both ends.</summary>
    private SKPath Band(float halfWidth, float overshoot)
    {
        var pts = EdgePoints(halfWidth, true, overshoot);
        var right = EdgePoints(halfWidth, false, overshoot);
        right.Reverse();
        pts.AddRange(right);
        using var p = new SKPathBuilder();
        p.AddPoly(pts.ToArray(), true);
        return p.Detach();
    }

    protected override void Draw(SKCanvas canvas, int width, int height)
    {
        if (_inner)
        {
            DrawInner(canvas);
        }
        else
        {
            DrawOuter(canvas);
        }
    }

    /// <summary>A solid band with a soft halo outside and a slight shade where it meets the corridor.</summary>
    private void DrawOuter(SKCanvas c)
    {
        float hw = PieceGeometry.HalfWidth + PieceGeometry.Border;
        using (var halo = Band(hw + 0.05f, 60))
        using (var soft = Gfx.Fill(Gfx.Hex(0xFFFFFF, 90)).Blur(6f))
        {
            c.DrawPath(halo, soft);
        }
        using var band = Band(hw, 4);
        using var fill = Gfx.Fill(SKColors.White);
        c.DrawPath(band, fill);
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        foreach (bool left in new[] { true, false })
        {
            using var inner = Edge(PieceGeometry.HalfWidth + 0.02f, left, 60);
            using var shade = Gfx.Stroke(Gfx.Hex(0x000000, 60), 8f, SKStrokeCap.Butt).Blur(3f);
            c.DrawPath(inner, shade);
        }
        c.Restore();
    }

    /// <summary>The corridor, light in the middle and a touch darker towards its edges.</summary>
    private void DrawInner(SKCanvas c)
    {
        using var band = Band(PieceGeometry.HalfWidth, 4);
        using (var fill = Gfx.Fill(SKColors.White))
        {
            c.DrawPath(band, fill);
        }
        c.Save();
        c.ClipPath(band, SKClipOperation.Intersect, true);
        float w = PieceGeometry.HalfWidth * PixelsPerUnit;
        foreach (bool left in new[] { true, false })
        {
            using var edge = Edge(PieceGeometry.HalfWidth, left, 80);
            using var wide = Gfx.Stroke(Gfx.Hex(0x000000, 34), w * 0.9f, SKStrokeCap.Butt).Blur(w * 0.22f);
            c.DrawPath(edge, wide);
            using var near = Gfx.Stroke(Gfx.Hex(0x000000, 46), w * 0.16f, SKStrokeCap.Butt).Blur(w * 0.05f);
            c.DrawPath(edge, near);
        }
        c.Restore();
    }
}
