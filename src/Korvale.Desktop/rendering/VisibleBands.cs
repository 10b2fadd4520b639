using Raylib_cs;

namespace Korvale.Desktop.Rendering;

/// <summary>
/// The visible part of a large, mostly transparent picture, as bands of rows, each only as wide
/// as the texels with colour in it and around it. Drawn in place of the whole rectangle, the
/// bands fill the same pixels with the same colours and skip those where every texel a filtered
/// read could take is transparent.
/// </summary>
public sealed class VisibleBands
{
    /// <summary>Rows in one band.</summary>
    public const int BandRows = 8;

    /// <summary>Texels a filtered read reaches each way around a pixel when the picture is drawn
    /// at <see cref="SmallestScale"/> of its size or larger (mip levels 0 and 1 blended).</summary>
    public const int Reach = 6;

    public const float SmallestScale = 0.5f;

    /// <summary>Pictures smaller than this many texels are drawn whole.</summary>
    public const int MinTexels = 128 * 128;

    /// <summary>Kept only when the bands leave out at least this share of the rectangle.</summary>
    private const float MinSaving = 0.25f;

    private readonly (int Top, int Bottom, int Left, int Right)[] _bands;

    private VisibleBands((int, int, int, int)[] bands, int width, int height)
    {
        _bands = bands;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The texels the bands cover.</summary>
    public long Area
    {
        get
        {
            long a = 0;
            foreach (var (t, b, l, r) in _bands)
            {
                a += (long)(b - t) * (r - l);
            }
            return a;
        }
    }

    /// <summary>The bands of a straight RGBA picture, rows top to bottom; null when it is small,
    /// or when the bands would leave out too little of it to be worth their quads.</summary>
    public static VisibleBands? Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width * height < MinTexels)
        {
            return null;
        }
        // The coloured columns of every row.
        var first = new int[height];
        var last = new int[height];
        for (int y = 0; y < height; y++)
        {
            first[y] = width;
            last[y] = -1;
            var row = rgba.Slice(y * width * 4, width * 4);
            for (int x = 0; x < width; x++)
            {
                if (row[x * 4 + 3] != 0)
                {
                    first[y] = Math.Min(first[y], x);
                    last[y] = x;
                }
            }
        }
        var bands = new List<(int, int, int, int)>();
        long area = 0;
        for (int top = 0; top < height; top += BandRows)
        {
            int bottom = Math.Min(height, top + BandRows);
            int left = width, right = -1;
            for (int y = Math.Max(0, top - Reach); y < Math.Min(height, bottom + Reach); y++)
            {
                left = Math.Min(left, first[y]);
                right = Math.Max(right, last[y]);
            }
            if (right < 0)
            {
                continue;
            }
            left = Math.Max(0, left - Reach);
            right = Math.Min(width, right + 1 + Reach);
            bands.Add((top, bottom, left, right));
            area += (long)(bottom - top) * (right - left);
        }
        return area <= (1f - MinSaving) * width * height ? new VisibleBands(bands.ToArray(), width, height) : null;
    }

    /// <summary>Draws the part of the picture in <paramref name="source"/> (texels) into
    /// <paramref name="target"/> (pixels), as the textured rectangle would.</summary>
    public void Draw(Texture2D texture, Rectangle source, Rectangle target, Color tint)
    {
        float sx = target.Width / source.Width, sy = target.Height / source.Height;
        float iw = 1f / Width, ih = 1f / Height;
        float srcRight = source.X + source.Width, srcBottom = source.Y + source.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.CheckRenderBatchLimit(_bands.Length * 4);
        foreach (var (t, b, l, r) in _bands)
        {
            float top = Math.Max(t, source.Y), bottom = Math.Min(b, srcBottom);
            float left = Math.Max(l, source.X), right = Math.Min(r, srcRight);
            if (bottom <= top || right <= left)
            {
                continue;
            }
            float y0 = target.Y + (top - source.Y) * sy, y1 = target.Y + (bottom - source.Y) * sy;
            float x0 = target.X + (left - source.X) * sx, x1 = target.X + (right - source.X) * sx;
            Corner(left * iw, top * ih, x0, y0);
            Corner(left * iw, bottom * ih, x0, y1);
            Corner(right * iw, bottom * ih, x1, y1);
            Corner(right * iw, top * ih, x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float u, float v, float x, float y)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}
