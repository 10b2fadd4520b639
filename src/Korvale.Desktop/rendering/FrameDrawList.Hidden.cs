using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvale.Desktop.Rendering;

public sealed partial class FrameDrawList
{
    /// <summary>How far inside a covering draw's edges a hole is cut, in pixels: every pixel
    /// centre left out lies well inside it, so the covering draw fills every pixel the hole
    /// leaves.</summary>
    private const float HoleMargin = 1.5f;

    private readonly List<HoleEdges> _holes = new();

    /// <summary>
    /// Leaves out of the frame's unblended rectangles (the run's background strips) what later
    /// unblended quads with level top and bottom edges (the corridors' opaque middles) draw over:
    /// a pixel drawn over unblended keeps nothing of what was drawn beneath it, so the picture is
    /// the same. Each rectangle is drawn as bands between the holes and, beside each hole, the
    /// parts left and right of it, textured as the whole rectangle maps its texture. Holes that
    /// overlap in height with one already cut are not cut. Returns the holes cut.
    /// </summary>
    public int CutHidden()
    {
        var ops = CollectionsMarshal.AsSpan(_ops);
        int cut = 0;
        for (int a = 0; a < ops.Length; a++)
        {
            if (ops[a].IsClear || ops[a].Blend || ops[a].Mode != DrawMode.Quads)
            {
                continue;
            }
            var rect = ops[a];
            int end = _vertices.Count;
            bool changed = false;
            for (int q = rect.First; q + 4 <= rect.End; q += 4)
            {
                if (!IsRectangle(q, out float x0, out float y0, out float x1, out float y1, out var corner))
                {
                    CopyQuad(q);
                    continue;
                }
                FindHoles(a + 1, x0, y0, x1, y1);
                if (_holes.Count == 0)
                {
                    CopyQuad(q);
                    continue;
                }
                changed = true;
                cut += _holes.Count;
                float y = y0;
                foreach (var h in _holes)
                {
                    Band(corner, x0, y, x1, h.Top);
                    AddQuad(corner, (x0, h.Top), (x0, h.Bottom), (h.LeftBottom, h.Bottom), (h.LeftTop, h.Top));
                    AddQuad(corner, (h.RightTop, h.Top), (h.RightBottom, h.Bottom), (x1, h.Bottom), (x1, h.Top));
                    y = h.Bottom;
                }
                Band(corner, x0, y, x1, y1);
            }
            if (changed)
            {
                _ops[a] = rect with { First = end, Count = _vertices.Count - end };
                ops = CollectionsMarshal.AsSpan(_ops);
            }
            else
            {
                _vertices.RemoveRange(end, _vertices.Count - end);
            }
        }
        return cut;
    }

    private void CopyQuad(int q)
    {
        for (int k = 0; k < 4; k++)
        {
            _vertices.Add(_vertices[q + k]);
        }
    }

    private void Band((Vertex TopLeft, Vertex BottomRight) corner, float x0, float top, float x1, float bottom)
    {
        if (bottom > top)
        {
            AddQuad(corner, (x0, top), (x0, bottom), (x1, bottom), (x1, top));
        }
    }

    /// <summary>A quad of the rectangle, each corner textured and coloured as the rectangle has it there.</summary>
    private void AddQuad((Vertex TopLeft, Vertex BottomRight) r, (float X, float Y) a, (float X, float Y) b, (float X, float Y) c, (float X, float Y) d)
    {
        Add(r, a);
        Add(r, b);
        Add(r, c);
        Add(r, d);
    }

    private void Add((Vertex TopLeft, Vertex BottomRight) r, (float X, float Y) p)
    {
        var (tl, br) = r;
        float fx = (p.X - tl.X) / (br.X - tl.X), fy = (p.Y - tl.Y) / (br.Y - tl.Y);
        _vertices.Add(tl with { X = p.X, Y = p.Y, U = tl.U + fx * (br.U - tl.U), V = tl.V + fy * (br.V - tl.V) });
    }

    /// <summary>Whether the quad at <paramref name="q"/> is an unturned rectangle of one colour,
    /// its corners in raylib's order (top left, bottom left, bottom right, top right).</summary>
    private bool IsRectangle(int q, out float x0, out float y0, out float x1, out float y1, out (Vertex TopLeft, Vertex BottomRight) corner)
    {
        var v = CollectionsMarshal.AsSpan(_vertices).Slice(q, 4);
        x0 = v[0].X;
        y0 = v[0].Y;
        x1 = v[2].X;
        y1 = v[2].Y;
        corner = (v[0], v[2]);
        bool colour = v[0].R == v[2].R && v[0].G == v[2].G && v[0].B == v[2].B && v[0].A == v[2].A
            && v[1].R == v[0].R && v[1].G == v[0].G && v[1].B == v[0].B && v[1].A == v[0].A
            && v[3].R == v[0].R && v[3].G == v[0].G && v[3].B == v[0].B && v[3].A == v[0].A;
        return colour && x1 > x0 && y1 > y0 && v[1].X == x0 && v[1].Y == y1 && v[3].X == x1 && v[3].Y == y0
            && v[1].U == v[0].U && v[3].V == v[0].V && v[1].V == v[2].V && v[3].U == v[2].U;
    }

    /// <summary>The holes later unblended quads leave in a rectangle, top to bottom, none overlapping in height.</summary>
    private void FindHoles(int from, float x0, float y0, float x1, float y1)
    {
        _holes.Clear();
        var ops = CollectionsMarshal.AsSpan(_ops);
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        for (int b = from; b < ops.Length; b++)
        {
            if (ops[b].IsClear || ops[b].Blend || ops[b].Mode != DrawMode.Quads)
            {
                continue;
            }
            for (int q = ops[b].First; q + 4 <= ops[b].End; q += 4)
            {
                if (Hole(vertices.Slice(q, 4), x0, y0, x1, y1) is { } h && !Overlaps(h.Top, h.Bottom))
                {
                    Insert(h);
                }
            }
        }
    }

    /// <summary>The quad shrunk by the margin and cut to the rectangle's height, when its top and
    /// bottom edges are level and what is left lies inside the rectangle's width.</summary>
    private static HoleEdges? Hole(ReadOnlySpan<Vertex> v, float x0, float y0, float x1, float y1)
    {
        // Two corners on one level, two on another.
        float ya = v[0].Y, yb = v[0].Y;
        for (int k = 1; k < 4; k++)
        {
            ya = MathF.Min(ya, v[k].Y);
            yb = MathF.Max(yb, v[k].Y);
        }
        float tl = float.NaN, tr = float.NaN, bl = float.NaN, br = float.NaN;
        for (int k = 0; k < 4; k++)
        {
            if (v[k].Y == ya)
            {
                (tl, tr) = float.IsNaN(tl) ? (v[k].X, v[k].X) : (MathF.Min(tl, v[k].X), MathF.Max(tr, v[k].X));
            }
            else if (v[k].Y == yb)
            {
                (bl, br) = float.IsNaN(bl) ? (v[k].X, v[k].X) : (MathF.Min(bl, v[k].X), MathF.Max(br, v[k].X));
            }
            else
            {
                return null;
            }
        }
        float h = yb - ya;
        if (float.IsNaN(tl) || float.IsNaN(bl) || h <= 4 * HoleMargin)
        {
            return null;
        }
        // Inward along each side by the margin measured square to it.
        float leftShift = HoleMargin * MathF.Sqrt(1f + MathF.Pow((bl - tl) / h, 2f));
        float rightShift = HoleMargin * MathF.Sqrt(1f + MathF.Pow((br - tr) / h, 2f));
        float top = MathF.Max(ya + HoleMargin, y0), bottom = MathF.Min(yb - HoleMargin, y1);
        if (bottom - top < 1f)
        {
            return null;
        }
        float At(float xTop, float xBottom, float y) => xTop + (xBottom - xTop) * ((y - ya) / h);
        float lt = At(tl, bl, top) + leftShift, lb = At(tl, bl, bottom) + leftShift;
        float rt = At(tr, br, top) - rightShift, rb = At(tr, br, bottom) - rightShift;
        if (rt - lt < 1f || rb - lb < 1f || MathF.Min(lt, lb) <= x0 || MathF.Max(rt, rb) >= x1)
        {
            return null;
        }
        return new HoleEdges(top, bottom, lt, lb, rt, rb);
    }

    private bool Overlaps(float top, float bottom)
    {
        foreach (var h in _holes)
        {
            if (top < h.Bottom && bottom > h.Top)
            {
                return true;
            }
        }
        return false;
    }

    private void Insert(HoleEdges hole)
    {
        int i = 0;
        while (i < _holes.Count && _holes[i].Top < hole.Top)
        {
            i++;
        }
        _holes.Insert(i, hole);
    }

    /// <summary>A hole: its level top and bottom, and where its left and right sides meet them.</summary>
    private readonly record struct HoleEdges(float Top, float Bottom, float LeftTop, float LeftBottom, float RightTop, float RightBottom);
}
