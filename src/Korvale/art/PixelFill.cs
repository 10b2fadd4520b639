using SkiaSharp;

namespace Korvale.Art;

/// <summary>Opaque bases written straight into a picture's pixels: gradients and shading (see <see cref="PixelBase"/>).</summary>
internal static class PixelFill
{
    public static uint Pack(float r, float g, float b) =>
        (uint)Math.Clamp(r + 0.5f, 0f, 255f) | ((uint)Math.Clamp(g + 0.5f, 0f, 255f) << 8) | ((uint)Math.Clamp(b + 0.5f, 0f, 255f) << 16) | 0xFF000000u;

    /// <summary>The colour of a multi-stop gradient at t in [0, 1], as three floats.</summary>
    public static (float r, float g, float b) Sample(SKColor[] colours, float[] stops, float t)
    {
        if (t <= stops[0])
        {
            return (colours[0].Red, colours[0].Green, colours[0].Blue);
        }
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i])
            {
                float u = (t - stops[i - 1]) / Math.Max(1e-6f, stops[i] - stops[i - 1]);
                var a = colours[i - 1];
                var b = colours[i];
                return (a.Red + (b.Red - a.Red) * u, a.Green + (b.Green - a.Green) * u, a.Blue + (b.Blue - a.Blue) * u);
            }
        }
        var l = colours[^1];
        return (l.Red, l.Green, l.Blue);
    }

    /// <summary>A top-to-bottom gradient, one colour per row.</summary>
    public static void Vertical(Span<uint> px, int w, int h, SKColor[] colours, float[] stops)
    {
        for (int y = 0; y < h; y++)
        {
            var (r, g, b) = Sample(colours, stops, (y + 0.5f) / h);
            px.Slice(y * w, w).Fill(Pack(r, g, b));
        }
    }

    /// <summary>A left-to-right gradient: one row computed, then repeated.</summary>
    public static void Horizontal(Span<uint> px, int w, int h, SKColor[] colours, float[] stops)
    {
        var row = px.Slice(0, w);
        for (int x = 0; x < w; x++)
        {
            var (r, g, b) = Sample(colours, stops, (x + 0.5f) / w);
            row[x] = Pack(r, g, b);
        }
        for (int y = 1; y < h; y++)
        {
            row.CopyTo(px.Slice(y * w, w));
        }
    }

    /// <summary>
    /// Blends every pixel towards a colour by weight(x) × weight(y) of the given profiles
    /// (each in [0, 1]); a light ordered dither keeps slow fades free of bands.
    /// </summary>
    public static void Shade(Span<uint> px, int w, int h, SKColor colour, float[] columnWeights, float[] rowWeights)
    {
        ReadOnlySpan<float> dither = [-0.47f, 0.03f, -0.34f, 0.16f, 0.28f, -0.22f, 0.41f, -0.09f, -0.28f, 0.22f, -0.41f, 0.09f, 0.47f, -0.03f, 0.34f, -0.16f];
        float cr = colour.Red, cg = colour.Green, cb = colour.Blue;
        for (int y = 0; y < h; y++)
        {
            float wy = rowWeights[y];
            if (wy <= 0)
            {
                continue;
            }
            var row = px.Slice(y * w, w);
            for (int x = 0; x < w; x++)
            {
                float k = columnWeights[x] * wy;
                if (k <= 0)
                {
                    continue;
                }
                uint v = row[x];
                float d = dither[(y & 3) * 4 + (x & 3)];
                float r = v & 0xFF, g = (v >> 8) & 0xFF, b = (v >> 16) & 0xFF;
                row[x] = Pack(r + (cr - r) * k + d, g + (cg - g) * k + d, b + (cb - b) * k + d);
            }
        }
    }

    /// <summary>A profile over n samples that is 0 in the middle and rises to strength towards both ends (or one end).</summary>
    public static float[] Edges(int n, float strength, float inner, bool start = true, bool end = true)
    {
        var p = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (i + 0.5f) / n;
            float fromStart = start ? Math.Clamp((inner - t) / inner, 0f, 1f) : 0f;
            float fromEnd = end ? Math.Clamp((t - (1f - inner)) / inner, 0f, 1f) : 0f;
            float e = Math.Max(fromStart, fromEnd);
            p[i] = strength * e * e;
        }
        return p;
    }

    public static float[] Constant(int n, float value)
    {
        var p = new float[n];
        Array.Fill(p, value);
        return p;
    }

    /// <summary>Adds a soft round light (brightest in the middle, gone at radius r) to opaque pixels.</summary>
    public static void Glow(Span<uint> px, int w, int h, float cx, float cy, float r, SKColor colour, float strength)
    {
        int x0 = Math.Max(0, (int)(cx - r)), x1 = Math.Min(w, (int)MathF.Ceiling(cx + r));
        int y0 = Math.Max(0, (int)(cy - r)), y1 = Math.Min(h, (int)MathF.Ceiling(cy + r));
        float inv = 1f / (r * r);
        float cr = colour.Red * strength, cg = colour.Green * strength, cb = colour.Blue * strength;
        for (int y = y0; y < y1; y++)
        {
            float dy = (y + 0.5f - cy) * (y + 0.5f - cy);
            var row = px.Slice(y * w, w);
            for (int x = x0; x < x1; x++)
            {
                float dx = x + 0.5f - cx;
                float q = 1f - (dx * dx + dy) * inv;
                if (q <= 0)
                {
                    continue;
                }
                float k = q * q;
                uint v = row[x];
                row[x] = Pack((v & 0xFF) + cr * k, ((v >> 8) & 0xFF) + cg * k, ((v >> 16) & 0xFF) + cb * k);
            }
        }
    }
}
