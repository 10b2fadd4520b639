/*
 * Renders sprites to PNG files with SkiaSharp, for a person to look over. WriteAll is the way in
 * and goes theme by theme, then through the shared art and the intro, and last writes single
 * pictures. Sprites are drawn through Img, which paints each one once, keeps the image and notes
 * the time taken. That cache is shared state: the single pictures come from its keys, so they must
 * be written after the sheets have filled it.
 */
using Korvale.Art;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.UI;
using SkiaSharp;

namespace Korvale.Tests.Art;

/// <summary>
/// Contact sheets for looking at the art: per theme, mock-ups of the menu, a run, the game-over
/// screen and the revive offer laid out roughly as the scene does, then every sprite on a
/// checkerboard; and one sheet of the shared art and intro frames.
/// </summary>
internal static class ArtSheets
{
    /// <summary>
    /// Filled by Img on first use. Its keys also decide which single pictures WriteAll writes, path
    /// pieces included.
    /// </summary>
    private static readonly Dictionary<Sprite, SKImage> Images = new();
    private static readonly List<string> Timings = new();

    private static SKImage Img(Sprite s)
    {
        if (!Images.TryGetValue(s, out var img))
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var px = ArtTests.Paint(s);
            // Reached only when the sprite is not cached, so each is timed once. The clock is read
            // before the image is built and covers the painting alone.
            Timings.Add($"{s.name}: {sw.Elapsed.TotalMilliseconds:F1} ms");
            // The painters write straight alpha, hence Unpremul; read as premultiplied,
            // half-transparent edges would come out too bright.
            img = SKImage.FromPixelCopy(new SKImageInfo(s.width, s.height, SKColorType.Rgba8888, SKAlphaType.Unpremul), px)!;
            Images[s] = img;
        }
        return img;
    }

    private static SKPaint Tint(Color32? tint, byte alpha = 255)
    {
        var p = new SKPaint { IsAntialias = true };
        // Modulate multiplies channel by channel, so white takes the tint exactly and a 200 grey
        // under a tint of 100 gives about 78. Without a tint no filter is set, and alpha then has
        // no effect. The caller disposes the paint.
        if (tint is { } t)
        {
            p.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(t.r, t.g, t.b, alpha), SKBlendMode.Modulate);
        }
        return p;
    }

    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.None);

    /// <summary>Draws a sprite into a box given as fractions of a 720 × 1280 screen (left, bottom, right, top; y up).</summary>
    private static void Put(SKCanvas c, Sprite s, float x0, float y0, float x1, float y1, Color32? tint = null, bool keepAspect = true, byte alpha = 255)
    {
        // Skia's y runs down, so the upper fraction y1 gives the box's top: 0.72 to 0.83 becomes
        // 358.4 up to 217.6 pixels.
        var box = new SKRect(x0 * 720, (1 - y1) * 1280, x1 * 720, (1 - y0) * 1280);
        Put(c, s, box, tint, keepAspect, alpha);
    }

    private static void Put(SKCanvas c, Sprite s, SKRect box, Color32? tint = null, bool keepAspect = true, byte alpha = 255)
    {
        if (keepAspect)
        {
            // The smaller ratio makes the sprite fit both ways, centred in the box. A 560 × 220
            // score board in a 518.4 × 140.8 box gets k = 0.64 and is drawn 358.4 × 140.8.
            float k = Math.Min(box.Width / s.width, box.Height / s.height);
            box = SKRect.Create(box.MidX - s.width * k / 2, box.MidY - s.height * k / 2, s.width * k, s.height * k);
        }
        using var p = Tint(tint, alpha);
        // Only a stretched sprite with a border needs nine-patch drawing, which keeps its corners
        // from being distorted. The others are drawn whole into the box.
        if (s.border.X > 0 && !keepAspect)
        {
            var b = s.border;
            // The border holds left, bottom, right, top in X, Y, Z, W, while Skia wants left, top,
            // right, bottom; so W is the top edge here and Y is taken off the height.
            var centre = new SKRectI((int)b.X, (int)b.W, s.width - (int)b.Z, s.height - (int)b.Y);
            c.DrawImageNinePatch(Img(s), centre, box, SKFilterMode.Linear, p);
            return;
        }
        c.DrawImage(Img(s), box, Smooth, p);
    }

    private static void Square(SKCanvas c, Sprite s, float cx, float cy, float width, Color32? tint = null)
    {
        // Fractions of width and height differ in pixels, and 720 / 1280 is 9/16. A width of 0.4
        // is 288 pixels, and the height 0.225 is 288 as well.
        float h = width * 9f / 16f;
        Put(c, s, cx - width / 2, cy - h / 2, cx + width / 2, cy + h / 2, tint);
    }

    private static void Menu(SKCanvas c, UIScriptableObjects t)
    {
        Put(c, t.BackGround, 0, 0, 1, 1, keepAspect: false);
        Put(c, t.scoreBoard, 0.14f, 0.72f, 0.86f, 0.83f);
        Put(c, UiArt.MenuPathOuter, 0.26f, 0.31f, 0.74f, 0.69f, UIScriptableObjects.Opaque(t.colorPathOuter));
        Put(c, UiArt.MenuPathInner, 0.26f, 0.31f, 0.74f, 0.69f, UIScriptableObjects.Opaque(t.colorPathInner));
        Square(c, t.playButton, 0.5f, 0.2f, 0.4f);
        Square(c, t.soundOn, 0.14f, 0.065f, 0.17f);
        Square(c, UiArt.LeaderboardButton, 0.86f, 0.065f, 0.17f);
        Put(c, UiArt.PrevArrow, 0.02f, 0.44f, 0.17f, 0.535f);
        Put(c, UiArt.NextArrow, 0.83f, 0.44f, 0.98f, 0.535f);
    }

    private static void Run(SKCanvas c, UIScriptableObjects t)
    {
        // Two backdrop strips stacked with the join a third of the way down, as the run scrolls them.
        var bg = Img(t.GamePlayBackGround);
        // Starting at -850, this strip ends exactly at 430, where the next one begins.
        c.DrawImage(bg, SKRect.Create(0, 430 - 1280, 720, 1280), Smooth);
        c.DrawImage(bg, SKRect.Create(0, 430, 720, 1280), Smooth);
        // A chain of pieces from the bottom of the view, world units at 128 px each.
        var pieces = new List<(PieceGeometry g, float y)>();
        int pool = 0;
        for (int k = 0; k < 5; k++)
        {
            // Each piece starts from the pool the last one ended in, so neighbours fit at the
            // join. The index runs 1, 0, 3, 2, 1, which varies the shapes yet gives the same
            // picture each time.
            int next = GamePlay.NextPool(pool, (k * 3 + 1) % 4);
            // The view's centre is at 640 pixels, five units of 128, so -5 puts the first piece's
            // foot on the bottom edge.
            pieces.Add((new PieceGeometry(pool, next), -5f + k * PieceGeometry.Height));
            pool = next;
        }
        // All the outer shapes go down before any inner one; drawn piece by piece, a border could
        // cover the corridor of its neighbour at the join.
        foreach (bool inner in new[] { false, true })
        {
            foreach (var (g, y) in pieces)
            {
                var s = inner ? PiecePainter.PieceInner(g) : PiecePainter.PieceOuter(g);
                float wpx = s.worldSize.X * 128, hpx = s.worldSize.Y * 128;
                // y is the piece's foot, so the box starts its full height above that point.
                var box = SKRect.Create(360 - wpx / 2, 640 - (y * 128) - hpx, wpx, hpx);
                using var p = Tint(UIScriptableObjects.Opaque(inner ? t.colorPathInner : t.colorPathOuter));
                // Piece edges can fall between pixels; smoothing them would let the backdrop show
                // through as a thin line at the joins.
                p.IsAntialias = false;
                c.DrawImage(Img(s), box, Smooth, p);
            }
        }
        float size = t.Player.worldSize.X * 128;
        // Adding 4.3 units moves down from the centre, to about 1190 of 1280 pixels.
        c.DrawImage(Img(t.Player), SKRect.Create(360 - size / 2, 640 + 4.3f * 128 - size / 2, size, size), Smooth);
        Square(c, t.timer, 0.08f, 0.955f, 0.09f);
        Square(c, t.coin, 0.56f, 0.955f, 0.09f);
        Square(c, t.soundOn, 0.91f, 0.89f, 0.12f);
        Put(c, UiArt.SwipeHint, 0.3f, 0.06f + 0.075f, 0.7f, 0.36f);
    }

    private static void GameOver(SKCanvas c, UIScriptableObjects t)
    {
        Put(c, t.BackGround, 0, 0, 1, 1, keepAspect: false);
        Put(c, UiArt.Panel, 0.08f, 0.42f, 0.92f, 0.8f, t.scoreBoardColor, keepAspect: false, alpha: 240);
        // These repeat the panel's box from the line above as corner and size. The medals are
        // placed as fractions of it, so moving the panel means changing both.
        float bx0 = 0.08f, by0 = 0.42f, bw = 0.84f, bh = 0.38f;
        Put(c, t.gold, bx0 + 0.58f * bw, by0 + 0.24f * bh, bx0 + 0.96f * bw, by0 + 0.9f * bh);
        Put(c, t.medalHolder, bx0 + 0.05f * bw, by0 + 0.1f * bh, bx0 + 0.3f * bw, by0 + 0.5f * bh);
        Put(c, t.silver, bx0 + 0.3f * bw, by0 + 0.1f * bh, bx0 + 0.55f * bw, by0 + 0.5f * bh);
        Put(c, t.home, 0.08f, 0.22f, 0.3f, 0.345f);
        Put(c, t.replay, 0.34f, 0.2f, 0.66f, 0.38f);
        Put(c, t.share, 0.7f, 0.22f, 0.92f, 0.345f);
        Square(c, t.soundOff, 0.5f, 0.08f, 0.15f);
    }

    private static void Offer(SKCanvas c, UIScriptableObjects t)
    {
        Run(c, t);
        // The dimming is drawn over the finished run and before the banner and pop-up, which
        // therefore keep their full brightness.
        using (var dim = new SKPaint { Color = new SKColor(0, 0, 0, 120) })
        {
            c.DrawRect(0, 0, 720, 1280, dim);
        }
        Put(c, UiArt.GameOverBanner, 0.04f, 0.75f, 0.96f, 0.91f);
        float x0 = 0.07f, y0 = 0.3f, w = 0.86f, h = 0.4f;
        // Takes fractions of the pop-up's box instead of the screen: a lower edge of 0.62 becomes
        // 0.3 + 0.62 × 0.4 = 0.548 of the screen height.
        void In(Sprite s, float a, float b, float cc, float d, bool keep, Color32? tint = null) =>
            Put(c, s, x0 + a * w, y0 + b * h, x0 + cc * w, y0 + d * h, tint, keep);
        In(t.AdPopUp, 0, 0, 1, 1, false, UIScriptableObjects.Opaque(t.AdPopUpBox));
        In(t.Adicon, 0.36f, 0.62f, 0.64f, 0.92f, true);
        In(t.Adyes, 0.12f, 0.26f, 0.88f, 0.42f, false);
        In(t.AdNo, 0.24f, 0.06f, 0.76f, 0.2f, false);
        Put(c, t.leaderboardUI, 0.1f, 0.06f, 0.9f, 0.26f, UIScriptableObjects.Opaque(t.leaderBoardBox), keepAspect: false);
        Put(c, t.leaderboardOkButtonUI, 0.35f, 0.08f, 0.65f, 0.13f, UIScriptableObjects.Opaque(t.leaderBoardOkBox), keepAspect: false);
        // Swatches of the text colours on the panels they sit on.
        using var sw = new SKPaint();
        foreach (var (col, x, y) in new[] { (t.adTextColor, 0.3f, 0.55f), (t.leaderBoardTextColor, 0.3f, 0.2f) })
        {
            sw.Color = new SKColor(col.r, col.g, col.b);
            c.DrawRoundRect(SKRect.Create(x * 720, (1 - y) * 1280, 0.4f * 720, 22), 8, 8, sw);
        }
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(0x9A, 0x9A, 0xA2) };
        using var b = new SKPaint { Color = new SKColor(0x7C, 0x7C, 0x86) };
        c.DrawRect(r, a);
        for (float y = r.Top; y < r.Bottom; y += 16)
        {
            // Odd rows start 16 pixels further in, which makes the pattern alternate. The Min
            // calls below cut the last squares off at the rectangle's edge.
            for (float x = r.Left + ((int)((y - r.Top) / 16) % 2) * 16; x < r.Right; x += 32)
            {
                c.DrawRect(new SKRect(x, y, Math.Min(x + 16, r.Right), Math.Min(y + 16, r.Bottom)), b);
            }
        }
    }

    /// <summary>Lays sprites out in rows on a checkerboard, starting at a height; returns the height used.</summary>
    private static float Grid(SKCanvas c, IEnumerable<Sprite> sprites, float top, float width, float scale = 1f)
    {
        float x = 20, y = top, rowH = 0;
        foreach (var s in sprites)
        {
            float w = s.width * scale, h = s.height * scale;
            // A sprite that would cross the right margin of 20 starts a new row, placed below the
            // tallest sprite of the row just finished.
            if (x + w > width - 20)
            {
                x = 20;
                y += rowH + 20;
                rowH = 0;
            }
            c.DrawImage(Img(s), SKRect.Create(x, y, w, h), Smooth);
            x += w + 20;
            rowH = Math.Max(rowH, h);
        }
        // The closing gap is included, so a caller can put the next block straight at top plus
        // this value.
        return y + rowH + 20 - top;
    }

    private static void Save(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// The folder must already exist, as writing a file does not create it; files of the same name
    /// are overwritten.
    /// </summary>
    public static void WriteAll(string dir)
    {
        var themes = ThemeLibrary.Themes;
        for (int i = 0; i < themes.Length; i++)
        {
            var t = themes[i];
            const int sheetWidth = 1540, sheetHeight = 1760;
            using var surface = SKSurface.Create(new SKImageInfo(sheetWidth, sheetHeight))!;
            var c = surface.Canvas;
            Checker(c, new SKRect(0, 0, sheetWidth, sheetHeight));
            var mockups = new Action<SKCanvas, UIScriptableObjects>[] { Menu, Run, GameOver, Offer };
            for (int k = 0; k < mockups.Length; k++)
            {
                c.Save();
                // Each half-size screen is 360 wide with a gap of 20, so the four start at 20,
                // 400, 780 and 1160 and end at 1520 of 1540.
                c.Translate(20 + k * 380, 20);
                // The clip is set before scaling, so it is in sheet pixels. It keeps the run's
                // backdrop strips, which reach beyond the screen, off the rest of the sheet.
                c.ClipRect(new SKRect(0, 0, 360, 640));
                c.Scale(0.5f);
                mockups[k](c, t);
                c.Restore();
            }
            // Leaves out the two 720-wide backdrops, which get a picture of their own below.
            var small = ArtTests.SpritesOf(t).Select(p => p.sprite).Where(s => s.width < 700);
            Grid(c, small, 680, sheetWidth);
            Save(surface, Path.Combine(dir, $"theme-{i + 1}-{t.name.Replace(' ', '-').ToLowerInvariant()}.png"));

            // The full-size backdrops, the run's one stacked twice to show its join.
            using var full = SKSurface.Create(new SKImageInfo(720 * 3 + 40, 1280))!;
            var fc = full.Canvas;
            fc.Clear(SKColors.Black);
            fc.DrawImage(Img(t.BackGround), SKRect.Create(0, 0, 720, 1280), Smooth);
            fc.DrawImage(Img(t.GamePlayBackGround), SKRect.Create(740, 0, 720, 1280), Smooth);
            fc.Save();
            fc.Translate(1480, 0);
            Run(fc, t);
            fc.Restore();
            Save(full, Path.Combine(dir, $"theme-{i + 1}-backdrops.png"));
        }

        using (var surface = SKSurface.Create(new SKImageInfo(1540, 1500))!)
        {
            var c = surface.Canvas;
            Checker(c, new SKRect(0, 0, 1540, 1500));
            float used = Grid(c, new[]
            {
                UiArt.NextArrow, UiArt.PrevArrow, UiArt.LeaderboardButton, UiArt.SwipeHint, UiArt.TapHint, UiArt.Panel,
                UiArt.GameOverBanner, UiArt.WindowIcon, UiArt.Logo, UiArt.MenuPathOuter, UiArt.MenuPathInner,
            }, 20, 1540);
            var painter = IntroClipPainter.CreateIntroClip().painter;
            var frame = new byte[720 * 1280 * 4];
            float[] times = { 0.15f, 0.6f, 1.0f, 1.4f, 1.7f, 2.0f, 2.25f, 2.5f };
            for (int k = 0; k < times.Length; k++)
            {
                painter.Paint(frame, 720, 1280, times[k]);
                // The pixels are copied, so the one frame buffer can be painted over for the next
                // time.
                using var img = SKImage.FromPixelCopy(new SKImageInfo(720, 1280, SKColorType.Rgba8888, SKAlphaType.Unpremul), frame)!;
                c.DrawImage(img, SKRect.Create(20 + k * 188, 20 + used, 180, 320), Smooth);
            }
            Save(surface, Path.Combine(dir, "shared-and-intro.png"));
        }
        var clipPainter = IntroClipPainter.CreateIntroClip().painter;
        var buffer = new byte[720 * 1280 * 4];
        var frameTimes = new List<double>();
        // 76 frames at 30 a second cover 0 to 2.5 s, both ends included. The first is reported
        // apart so that any warm-up cost does not hide in the worst figure.
        for (int f = 0; f <= 75; f++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            clipPainter.Paint(buffer, 720, 1280, f / 30f);
            frameTimes.Add(sw.Elapsed.TotalMilliseconds);
        }
        Timings.Add($"intro frames: first {frameTimes[0]:F1} ms, mean {frameTimes.Average():F1} ms, worst after the first {frameTimes.Skip(1).Max():F1} ms");
        // Can be written before the single pictures: those sprites are all cached by now and add
        // no more timings.
        File.WriteAllLines(Path.Combine(dir, "timings.txt"), Timings);

        // Every picture on its own as well, for a close look.
        var single = Path.Combine(dir, "sprites");
        Directory.CreateDirectory(single);
        // The loop runs over a copy of the keys because Img works on the same dictionary.
        foreach (var s in Images.Keys.ToList())
        {
            using var one = SKSurface.Create(new SKImageInfo(s.width, s.height))!;
            Checker(one.Canvas, new SKRect(0, 0, s.width, s.height));
            one.Canvas.DrawImage(Img(s), SKRect.Create(0, 0, s.width, s.height), Smooth);
            Save(one, Path.Combine(single, s.name.Replace(' ', '-') + ".png"));
        }
        foreach (var (name, s) in new[] { ("intro-logo", UiArt.Logo), ("window-icon", UiArt.WindowIcon) })
        {
            using var surface = SKSurface.Create(new SKImageInfo(s.width, s.height))!;
            surface.Canvas.Clear(new SKColor(0x10, 0x12, 0x30));
            surface.Canvas.DrawImage(Img(s), SKRect.Create(0, 0, s.width, s.height), Smooth);
            Save(surface, Path.Combine(dir, name + ".png"));
        }
    }
}
