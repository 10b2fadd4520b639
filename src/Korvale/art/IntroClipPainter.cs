using Korvale.Engine;
using SkiaSharp;

namespace Korvale.Art;

/// <summary>
/// The 2.5 s intro: the night sky fades in, the winding path draws itself from the bottom while
/// the orb rides its head, the emblem settles in the middle with a pulse of light, and the frame
/// fades to the menu's colours. The sky, the orb and the logo are painted once and reused, so
/// a frame is a few images and strokes. Those pictures and the full-screen frame buffer with
/// its drawing surface are held until <see cref="Dispose"/>; the intro disposes the painter when
/// it goes, right after the clip's last frame.
/// </summary>
public sealed class IntroClipPainter : IVideoFramePainter, IDisposable
{
    public const float Duration = 2.5f;

    private readonly int _theme;
    private SKImage? _logo, _orb, _track;
    private SKRect _trackAt;
    private uint[]? _sky;
    private StraightAlpha? _target;
    private bool _released;

    /// <param name="theme">The theme whose menu colours the clip ends on (1 to 3).</param>
    public IntroClipPainter(int theme = 1)
    {
        _theme = theme is >= 1 and <= 3 ? theme : 1;
    }

    public static VideoClip CreateIntroClip() => new("intro", Duration, 720, 1280, new IntroClipPainter());

    /// <summary>The clip ending on a given theme's menu colours.</summary>
    public static VideoClip CreateIntroClip(int theme) => new("intro", Duration, 720, 1280, new IntroClipPainter(theme));

    /// <summary>Whether <see cref="Dispose"/> has let go of the buffers.</summary>
    internal bool IsReleased
    {
        get
        {
            lock (this)
            {
                return _released;
            }
        }
    }

    /// <summary>Paints the frame at a time; once released, leaves <paramref name="rgba"/> as it is.</summary>
    public void Paint(Span<byte> rgba, int width, int height, float time)
    {
        lock (this)
        {
            if (_released)
            {
                return;
            }
            if (_target == null || _target.Width != width || _target.Height != height)
            {
                _target?.Dispose();
                _target = new StraightAlpha(width, height);
                _sky = null;
                _track?.Dispose();
                _track = null;
            }
            Frame(_target, width, height, Math.Clamp(time, 0f, Duration));
            // Every frame starts from the opaque sky, so its pixels need no conversion.
            _target.CopyTo(rgba, opaque: true);
        }
    }

    /// <summary>Frees the frame buffer (pinned for its drawing surface), the surface and the kept
    /// pictures. Later frames are not painted; a second call does nothing.</summary>
    public void Dispose()
    {
        lock (this)
        {
            if (_released)
            {
                return;
            }
            _released = true;
            _target?.Dispose();
            _target = null;
            _sky = null;
            _track?.Dispose();
            _track = null;
            _orb?.Dispose();
            _orb = null;
            _logo?.Dispose();
            _logo = null;
        }
    }

    private static float Phase(float t, float start, float length) => Math.Clamp((t - start) / length, 0f, 1f);

    /// <summary>The menu's top and bottom colours of the theme the clip ends on.</summary>
    private (SKColor top, SKColor bottom) MenuColours() => _theme switch
    {
        2 => (Gfx.Hex(0xFBF5EA), Gfx.Hex(0xE9DAC1)),
        3 => (Gfx.Hex(0x24093F), Gfx.Hex(0xFF9E63)),
        _ => (Gfx.Hex(0x05071C), Gfx.Hex(0x3A0F5C)),
    };

    private void Frame(StraightAlpha target, int w, int h, float t)
    {
        var c = target.Surface.Canvas;
        float s = w / 720f;
        var smooth = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        // 1. The night sky fades in from black; a few stars twinkle.
        float sky = Gfx.Ease(Phase(t, 0f, 0.45f));
        var words = target.Words;
        uint fade = (uint)(sky * 256f);
        if (sky >= 1f)
        {
            _sky ??= PaintSky(w, h);
            _sky.AsSpan().CopyTo(words);
        }
        else if (fade <= 1)
        {
            // At fade / 256 <= 1 / 256 every channel of the sky scales to 0: the frame is black, and
            // the sky is painted by the first frame that shows it (the first frame comes sooner).
            words.Fill(0xFF000000u);
        }
        else
        {
            _sky ??= PaintSky(w, h);
            for (int i = 0; i < words.Length; i++)
            {
                uint v = _sky[i];
                words[i] = (((v & 0xFF) * fade) >> 8) | (((((v >> 8) & 0xFF) * fade) >> 8) << 8) | (((((v >> 16) & 0xFF) * fade) >> 8) << 16) | 0xFF000000u;
            }
        }
        var rnd = new ArtRandom(99);
        using (var star = Gfx.Fill(SKColors.White))
        {
            for (int i = 0; i < 24; i++)
            {
                float x = rnd.Range(0, w), y = rnd.Range(0, h * 0.8f), tw = 0.5f + 0.5f * MathF.Sin(t * 6f + i * 1.7f);
                star.Color = Gfx.Alpha(SKColors.White, sky * (0.15f + 0.6f * tw));
                c.DrawCircle(x, y, (1f + rnd.Next()) * s, star);
            }
        }

        // 2. The path draws itself, the orb riding its head.
        using var centre = WindingPath.CentreLine(new SKRect(w * 0.3f, h * 0.14f, w * 0.7f, h * 0.9f), 1.5f);
        using var measure = new SKPathMeasure(centre, false, 1f);
        float len = measure.Length;
        float grow = Gfx.Ease(Phase(t, 0.3f, 1.2f));
        float settle = Gfx.Ease(Phase(t, 1.45f, 0.5f));
        float pathAlpha = 1f - 0.65f * settle;
        if (grow >= 1)
        {
            // Once whole, the track is kept as a picture of just its own extent.
            if (_track == null)
            {
                var bounds = SKRect.Inflate(centre.Bounds, 34f * s * 1.9f, 34f * s * 1.9f);
                _trackAt = bounds;
                _track = PaintImage((int)MathF.Ceiling(bounds.Width), (int)MathF.Ceiling(bounds.Height), (tc, _, _) =>
                {
                    tc.Translate(-bounds.Left, -bounds.Top);
                    NeonTrack(tc, centre, 34f * s, 1f);
                });
            }
            using var tp = new SKPaint { Color = Gfx.Alpha(SKColors.White, pathAlpha) };
            c.DrawImage(_track, SKRect.Create(_trackAt.Left, _trackAt.Top, _track.Width, _track.Height), smooth, tp);
        }
        else if (grow > 0)
        {
            using var partBuilder = new SKPathBuilder();
            measure.GetSegment(0, len * grow, partBuilder, true);
            using var part = partBuilder.Detach();
            NeonTrack(c, part, 34f * s, pathAlpha);
        }
        if (grow > 0 && settle < 1)
        {
            float orbAlpha = 1f - settle;
            using var trail = Gfx.Fill(NeonStyle.Magenta);
            for (int k = 6; k >= 1; k--)
            {
                float d = len * grow - k * 16f * s;
                if (d <= 0)
                {
                    continue;
                }
                measure.GetPositionAndTangent(d, out var tp, out _);
                trail.Color = Gfx.Alpha(NeonStyle.Magenta, orbAlpha * 0.45f * (1f - k / 7f));
                c.DrawCircle(tp.X, tp.Y, (20f - k * 2f) * s, trail);
            }
            measure.GetPositionAndTangent(len * grow, out var pos, out _);
            _orb ??= PaintImage(192, 192, (oc, ow, oh) => EmblemArt.Orb(oc, ow / 2f, oh / 2f, ow));
            float d0 = 110f * s;
            using var op = new SKPaint { Color = Gfx.Alpha(SKColors.White, orbAlpha) };
            c.DrawImage(_orb, SKRect.Create(pos.X - d0 / 2, pos.Y - d0 / 2, d0, d0), smooth, op);
        }

        // 3. The emblem settles in the middle with a pulse of light.
        float appear = Phase(t, 1.45f, 0.55f);
        if (appear > 0)
        {
            float pulse = MathF.Sin(MathF.PI * Phase(t, 1.55f, 0.7f));
            float cx = w / 2f, cy = h * 0.46f, gr = 330f * s;
            if (pulse > 0.02f)
            {
                c.Flush();
                PixelFill.Glow(words, w, h, cx, cy, gr, Gfx.Mix(NeonStyle.Violet, NeonStyle.Magenta, 0.35f), 0.75f * pulse);
            }
            _logo ??= PaintImage(600, 300, EmblemArt.Logo);
            float scale = (0.62f + 0.5f * Gfx.EaseOutBack(appear)) * s;
            var dst = SKRect.Create(cx - _logo.Width * scale / 2f, cy - _logo.Height * scale / 2f, _logo.Width * scale, _logo.Height * scale);
            using var p = new SKPaint { Color = Gfx.Alpha(SKColors.White, Gfx.Ease(appear * 1.6f)) };
            c.DrawImage(_logo, dst, smooth, p);
        }

        // 4. Fade to the menu's colours.
        float end = Gfx.Ease(Phase(t, 2.05f, 0.45f));
        if (end > 0)
        {
            c.Flush();
            var (top, bottom) = MenuColours();
            uint k = (uint)(end * 256f), keep = 256 - k;
            for (int y = 0; y < h; y++)
            {
                var tint = Gfx.Mix(top, bottom, y / (float)(h - 1));
                uint tr = tint.Red * k, tg = tint.Green * k, tb = tint.Blue * k;
                var row = words.Slice(y * w, w);
                for (int x = 0; x < w; x++)
                {
                    uint v = row[x];
                    row[x] = (((v & 0xFF) * keep + tr) >> 8) | (((((v >> 8) & 0xFF) * keep + tg) >> 8) << 8) | (((((v >> 16) & 0xFF) * keep + tb) >> 8) << 16) | 0xFF000000u;
                }
            }
        }
    }

    /// <summary>The sky as premultiplied words, painted once.</summary>
    private static uint[] PaintSky(int w, int h)
    {
        using var sky = new StraightAlpha(w, h);
        PixelFill.Vertical(sky.Words, w, h, new[] { Gfx.Hex(0x05071C), Gfx.Hex(0x141447), Gfx.Hex(0x3A0F5C) }, new[] { 0f, 0.55f, 1f });
        DrawSky(sky.Surface.Canvas, w, h);
        sky.Surface.Canvas.Flush();
        return sky.Words.ToArray();
    }

    private static void DrawSky(SKCanvas c, int w, int h)
    {
        var rnd = new ArtRandom(7);
        using var star = Gfx.Fill(SKColors.White);
        for (int i = 0; i < 90; i++)
        {
            float y = rnd.Range(0, h);
            star.Color = Gfx.Alpha(SKColors.White, rnd.Range(0.1f, 0.5f) * (1f - y / h * 0.6f));
            c.DrawCircle(rnd.Range(0, w), y, rnd.Range(0.6f, 1.6f) * w / 720f, star);
        }
        using var haze = Gfx.Radial(w / 2f, h * 0.55f, h * 0.5f, new[] { Gfx.Alpha(NeonStyle.Violet, 0.25f), Gfx.Alpha(NeonStyle.Violet, 0f) });
        c.DrawCircle(w / 2f, h * 0.55f, h * 0.5f, haze);
    }

    /// <summary>The neon path for animation: the glow is a few wide translucent strokes, no blur.</summary>
    private static void NeonTrack(SKCanvas c, SKPath centre, float halfWidth, float alpha)
    {
        using var pen = Gfx.Stroke(SKColors.White, 1f);
        foreach (var (width, a) in new[] { (3.6f, 0.08f), (3.1f, 0.14f), (2.75f, 0.22f) })
        {
            pen.StrokeWidth = halfWidth * width;
            pen.Color = Gfx.Alpha(NeonStyle.Cyan, a * alpha);
            c.DrawPath(centre, pen);
        }
        pen.StrokeWidth = halfWidth * 2.5f;
        pen.Color = Gfx.Alpha(Gfx.Mix(NeonStyle.Cyan, SKColors.White, 0.15f), alpha);
        c.DrawPath(centre, pen);
        pen.StrokeWidth = halfWidth * 2f;
        pen.Color = Gfx.Alpha(Gfx.Hex(0x3B2F9C), alpha);
        c.DrawPath(centre, pen);
        pen.StrokeWidth = halfWidth * 0.9f;
        pen.Color = Gfx.Alpha(Gfx.Hex(0x5A4CC4), 0.5f * alpha);
        c.DrawPath(centre, pen);
    }

    private static SKImage PaintImage(int w, int h, Action<SKCanvas, int, int> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        surface.Canvas.Clear(SKColors.Transparent);
        draw(surface.Canvas, w, h);
        return surface.Snapshot();
    }
}
