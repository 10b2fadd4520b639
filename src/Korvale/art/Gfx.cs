using SkiaSharp;

namespace Korvale.Art;

/// <summary>Small drawing helpers shared by the recipes: colours, paints, glows and shadows.</summary>
internal static class Gfx
{
    /// <summary>A colour from 0xRRGGBB and an alpha.</summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Linear(float x0, float y0, float x1, float y1, SKColor[] colours, float[]? stops = null) => new()
    {
        IsAntialias = true,
        IsDither = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colours, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(float cx, float cy, float r, SKColor[] colours, float[]? stops = null) => new()
    {
        IsAntialias = true,
        IsDither = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colours, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Sweep(float cx, float cy, SKColor[] colours, float[]? stops = null) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy), colours, stops),
    };

    /// <summary>Adds a blur to a paint (a soft glow or shadow of whatever it draws).</summary>
    public static SKPaint Blur(this SKPaint p, float sigma)
    {
        if (sigma > 0)
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        }
        return p;
    }

    public static SKPaint AsStroke(this SKPaint p, float width)
    {
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = width;
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        return p;
    }

    /// <summary>A soft halo of a shape.</summary>
    public static void Glow(SKCanvas c, SKPath path, SKColor colour, float sigma, float strokeWidth = 0)
    {
        using var p = Fill(colour).Blur(sigma);
        if (strokeWidth > 0)
        {
            p.AsStroke(strokeWidth);
        }
        c.DrawPath(path, p);
    }

    /// <summary>A blurred, offset copy of a shape beneath it.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor colour)
    {
        c.Save();
        c.Translate(dx, dy);
        using var p = Fill(colour).Blur(sigma);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(r, radius, radius, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Polygon(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    /// <summary>A star of n points with outer and inner radii, first point straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (rotationDegrees - 90f + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>The same outline with its corners rounded.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var pe = SKPathEffect.CreateCorner(radius);
        using var p = new SKPaint { PathEffect = pe, Style = SKPaintStyle.Fill };
        return p.GetFillPath(path) ?? path;
    }

    /// <summary>The outline of a stroked path, as a fillable shape.</summary>
    public static SKPath Outline(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var p = Stroke(SKColors.White, width, cap);
        return p.GetFillPath(path) ?? new SKPath();
    }

    /// <summary>The outline of a stroked path still being built (the builder is emptied).</summary>
    public static SKPath Outline(SKPathBuilder path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var built = path.Detach();
        return Outline(built, width, cap);
    }

    /// <summary>A finished outline with rounded corners (the builder is emptied).</summary>
    public static SKPath Rounded(SKPathBuilder path, float radius)
    {
        using var built = path.Detach();
        return Rounded(built, radius);
    }

    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? a;

    public static SKPath Difference(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? a;

    /// <summary>A copy scaled about the origin by s, then moved to (cx, cy).</summary>
    public static SKPath Place(SKPath unit, float cx, float cy, float s)
    {
        var p = new SKPath(unit);
        p.Transform(SKMatrix.CreateScale(s, s).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return p;
    }

    /// <summary>
    /// Draws something at height y and again one period above or below when it reaches across
    /// the top or bottom edge, so a picture repeats seamlessly when stacked vertically.
    /// </summary>
    public static void Wrapped(SKCanvas c, float period, float y, float reach, Action draw)
    {
        draw();
        if (y - reach < 0)
        {
            c.Save();
            c.Translate(0, period);
            draw();
            c.Restore();
        }
        if (y + reach > period)
        {
            c.Save();
            c.Translate(0, -period);
            draw();
            c.Restore();
        }
    }

    /// <summary>Scattered dots of one colour, drawn in one call.</summary>
    public static void Dots(SKCanvas c, SKPoint[] points, SKColor colour, float size)
    {
        using var p = Stroke(colour, size);
        c.DrawPoints(SKPointMode.Points, points, p);
    }

    public static float Ease(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3f - 2f * t);

    public static float EaseOutBack(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float k = 1.70158f;
        float u = t - 1f;
        return 1f + u * u * ((k + 1f) * u + k);
    }
}
