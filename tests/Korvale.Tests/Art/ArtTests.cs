/*
 * Paints sprites and intro frames into memory and measures the pixels against fixed limits. Paint
 * and SpritesOf supply the pictures, to these tests and to ArtSheets alike, while Mean, Distance
 * and Crossings boil pixels down to numbers that can be compared. Buffers hold four bytes a pixel,
 * red, green, blue and straight alpha, with the top row first. The contact sheets are a test here
 * too, but one that does its work only when an environment variable names a folder.
 */
using System.Diagnostics;
using Korvale.Art;
using Korvale.Engine;
using Korvale.Run;
using Korvale.Scenes;
using Korvale.UI;

namespace Korvale.Tests.Art;

/// <summary>
/// Paints every picture of the game and checks what a player would notice first: sizes, empty
/// pictures, seams where the run's backdrop and the path pieces join, and path colours that
/// vanish against their background. With KORVALE_ART_OUT set, contact sheets are written there.
/// </summary>
public sealed class ArtTests
{
    /// <summary>
    /// Keyed by the field's name in UIScriptableObjects, not by the sprite's own name. A new Sprite
    /// field needs an entry here, or the lookup throws, and a higher count in the theme test.
    /// </summary>
    private static readonly Dictionary<string, (int w, int h)> Sizes = new()
    {
        ["Player"] = (96, 96),
        ["BackGround"] = (720, 1280),
        ["scoreBoard"] = (560, 220),
        ["playButton"] = (280, 280),
        ["GamePlayBackGround"] = (720, 1280),
        ["timer"] = (96, 96),
        ["coin"] = (96, 96),
        ["replay"] = (200, 200),
        ["home"] = (200, 200),
        ["share"] = (200, 200),
        ["medalHolder"] = (240, 240),
        ["bronze"] = (240, 240),
        ["silver"] = (240, 240),
        ["gold"] = (240, 240),
        ["soundOn"] = (140, 140),
        ["soundOff"] = (140, 140),
        ["Adyes"] = (300, 110),
        ["AdNo"] = (300, 110),
        ["Adicon"] = (160, 160),
        ["AdPopUp"] = (600, 520),
        ["leaderboardUI"] = (600, 440),
        ["leaderboardOkButtonUI"] = (260, 100),
    };

    internal static byte[] Paint(Sprite s)
    {
        // A new zeroed buffer for each call: whatever the painter leaves alone reads as fully
        // transparent, and painting twice gives two independent results to compare.
        var px = new byte[s.width * s.height * 4];
        s.painter.Paint(px, s.width, s.height);
        return px;
    }

    /// <summary>
    /// Reflection finds the public fields declared as exactly Sprite, so a newly added one is
    /// picked up without a change here. Properties are not seen.
    /// </summary>
    internal static IEnumerable<(string field, Sprite sprite)> SpritesOf(UIScriptableObjects t) =>
        typeof(UIScriptableObjects).GetFields().Where(f => f.FieldType == typeof(Sprite)).Select(f => (f.Name, (Sprite)f.GetValue(t)!));

    private static (double r, double g, double b) Mean(byte[] px)
    {
        double r = 0, g = 0, b = 0, n = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            // Weighting by alpha keeps transparent surroundings out of the mean: an opaque red
            // pixel beside an empty one gives 255, not 127.5. A wholly transparent picture gives 0
            // / 0, NaN, which fails every "greater than" check made on it.
            double a = px[i + 3] / 255.0;
            r += px[i] * a;
            g += px[i + 1] * a;
            b += px[i + 2] * a;
            n += a;
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Straight-line distance in RGB, from 0 for equal colours to about 442 between black and
    /// white.
    /// </summary>
    private static double Distance((double r, double g, double b) a, Color32 c) =>
        Math.Sqrt(Math.Pow(a.r - c.r, 2) + Math.Pow(a.g - c.g, 2) + Math.Pow(a.b - c.b, 2));

    [Fact]
    public void Every_theme_has_all_its_sprites_painted_at_their_sizes()
    {
        var themes = ThemeLibrary.Themes;
        Assert.Equal(3, themes.Length);
        Assert.Same(themes, ThemeLibrary.Themes);
        Assert.Equal(3, themes.Select(t => t.name).Distinct().Count());
        foreach (var t in themes)
        {
            var sprites = SpritesOf(t).ToList();
            Assert.Equal(22, sprites.Count);
            foreach (var (field, s) in sprites)
            {
                Assert.Equal(Sizes[field], (s.width, s.height));
                var px = Paint(s);
                int visible = 0;
                for (int i = 3; i < px.Length; i += 4)
                {
                    visible += px[i] > 16 ? 1 : 0;
                }
                // More than a tenth of the pixels must be visible: for a 96 × 96 sprite, at least
                // 922 of 9216.
                Assert.True(visible > px.Length / 4 / 10, $"{t.name} {field} is nearly empty");
            }
            Assert.Equal(0.4f, t.Player.worldSize.X, 3);
            // The same recipe paints the same pixels every time.
            Assert.Equal(Paint(t.Player), Paint(t.Player));
            Assert.Equal(Paint(t.scoreBoard), Paint(t.scoreBoard));
            // Pictures the game tints must be light, or the tint would not show true.
            foreach (var tinted in new[] { t.AdPopUp, t.leaderboardUI, t.leaderboardOkButtonUI })
            {
                var (r, g, b) = Mean(Paint(tinted));
                // The darkest channel is tested, because a multiplying tint can only darken and a
                // weak channel would shift the tint's hue.
                Assert.True(Math.Min(r, Math.Min(g, b)) > 190, $"{t.name} {tinted.name} is too dark to tint");
            }
        }
    }

    [Fact]
    public void Run_backdrops_repeat_without_a_seam_and_the_path_stands_out()
    {
        foreach (var t in ThemeLibrary.Themes)
        {
            var bg = t.GamePlayBackGround;
            var sw = Stopwatch.StartNew();
            var px = Paint(bg);
            sw.Stop();
            Assert.True(sw.ElapsedMilliseconds < 200, $"{t.name} backdrop took {sw.ElapsedMilliseconds} ms");
            // Both are counted in bytes, not pixels: last is where the bottom row begins. When the
            // strip is stacked, that row touches the top row of the next copy.
            int row = bg.width * 4, last = (bg.height - 1) * row;
            double total = 0;
            int worst = 0;
            for (int i = 0; i < row; i++)
            {
                int d = Math.Abs(px[i] - px[last + i]);
                total += d;
                worst = Math.Max(worst, d);
                if (i % 4 == 3)
                {
                    Assert.Equal(255, px[i]);
                }
            }
            // The mean catches a visible step along the whole seam, the worst value a single sharp
            // break; small differences from grain pass.
            Assert.True(total / row < 3 && worst < 40, $"{t.name}: rows at the seam differ (mean {total / row:F1}, worst {worst})");

            var mean = Mean(px);
            Assert.True(Distance(mean, t.colorPathInner) > 60, $"{t.name}: corridor colour too close to the backdrop");
            Assert.True(Distance(Mean(Paint(t.Player)), t.colorPathInner) > 90, $"{t.name}: player too close to the corridor colour");
        }
    }

    [Fact]
    public void Piece_masks_meet_the_corridor_edges_at_both_ends()
    {
        // One piece for each entry in each of the five pools, so the count of 21 below is the sum
        // of the pool sizes.
        var geometries = new List<PieceGeometry>();
        for (int p = 0; p < 5; p++)
        {
            for (int i = 0; i < PieceTemplates.PoolSizes[p]; i++)
            {
                geometries.Add(new PieceGeometry(p, GamePlay.NextPool(p, i)));
            }
        }
        Assert.Equal(21, geometries.Count);
        foreach (var g in geometries)
        {
            var inner = PiecePainter.PieceInner(g);
            // A second geometry with the same pair of pools must give the very same sprite object,
            // so a piece that comes up again need not be painted anew.
            Assert.Same(inner, PiecePainter.PieceInner(new PieceGeometry(g.FromPool, g.ToPool)));
            Assert.Equal((666, 358), (inner.width, inner.height));
            Assert.Equal(new System.Numerics.Vector2(0.5f, 0f), inner.pivot);
            Assert.Equal(PieceGeometry.Height, inner.worldSize.Y, 4);
            // The outer shape follows the same edges, only wider by the border on each side, so
            // one check serves both.
            foreach (var (sprite, hw) in new[] { (inner, PieceGeometry.HalfWidth), (PiecePainter.PieceOuter(g), PieceGeometry.HalfWidth + PieceGeometry.Border) })
            {
                var px = Paint(sprite);
                // Row 0 is the top of the picture and so the piece's full height; the last row is
                // its foot at y = 0.
                foreach (var (rowIndex, y) in new[] { (0, PieceGeometry.Height), (sprite.height - 1, 0f) })
                {
                    var (l, r) = g.Edges(y, hw);
                    var (foundL, foundR) = Crossings(px, sprite.width, rowIndex);
                    // If no edge is found the value is NaN, which sorts below every number and so
                    // fails the range check too.
                    Assert.InRange(foundL - PiecePainter.PixelX(l), -1.5, 1.5);
                    Assert.InRange(foundR - PiecePainter.PixelX(r), -1.5, 1.5);
                }
                // The end rows continue straight on: the row next to each end looks the same.
                for (int x = 0; x < sprite.width; x++)
                {
                    Assert.InRange(px[x * 4 + 3] - px[(sprite.width + x) * 4 + 3], -40, 40);
                }
            }
        }
    }

    /// <summary>Where a row's alpha first rises through one half and last falls through it, interpolated
    /// between pixel centres; in pixel coordinates (0 at the row's left border).</summary>
    private static (double left, double right) Crossings(byte[] px, int w, int row)
    {
        double A(int x) => px[(row * w + x) * 4 + 3];
        double left = double.NaN, right = double.NaN;
        for (int x = 1; x < w; x++)
        {
            // Only the first rise is kept, while the fall below is overwritten each time and ends
            // as the last one. A row already opaque at its left border has no rise, and left stays
            // NaN.
            if (A(x - 1) < 128 && A(x) >= 128 && double.IsNaN(left))
            {
                // Pixel x has its centre at x + 0.5. With alpha 64 at pixel 9 and 192 at pixel 10,
                // the edge is 10 - 0.5 + 64 / 128 = 10.0.
                left = x - 0.5 + (128 - A(x - 1)) / (A(x) - A(x - 1));
            }
            if (A(x - 1) >= 128 && A(x) < 128)
            {
                right = x - 0.5 + (A(x - 1) - 128) / (A(x - 1) - A(x));
            }
        }
        return (left, right);
    }

    [Fact]
    public void Shared_art_and_intro_paint()
    {
        var ui = new[]
        {
            (UiArt.NextArrow, 120, 120), (UiArt.PrevArrow, 120, 120), (UiArt.LeaderboardButton, 140, 140),
            (UiArt.SwipeHint, 260, 260), (UiArt.TapHint, 220, 220), (UiArt.Panel, 64, 64), (UiArt.GameOverBanner, 620, 200),
            (UiArt.MenuPathOuter, 360, 620), (UiArt.MenuPathInner, 360, 620), (UiArt.WindowIcon, 256, 256), (UiArt.Logo, 600, 300),
        };
        foreach (var (s, w, h) in ui)
        {
            Assert.Equal((w, h), (s.width, s.height));
            // One non-zero byte is enough here; this only catches a painter that draws nothing.
            Assert.Contains(Paint(s), b => b != 0);
        }
        for (int theme = 1; theme <= 3; theme++)
        {
            Assert.Equal(6, UiArt.ConfettiPalette(theme).Distinct().Count());
        }

        var clip = IntroClipPainter.CreateIntroClip();
        Assert.Equal((2.5f, 720, 1280), (clip.duration, clip.width, clip.height));
        var frame = new byte[720 * 1280 * 4];
        var times = new List<long>();
        // The last two times step back from 2.5, so the painter is also asked for moments earlier
        // than the one before.
        foreach (float t in new[] { 0f, 0.6f, 1.2f, 1.7f, 2.1f, 2.5f, 1.0f, 1.5f })
        {
            var sw = Stopwatch.StartNew();
            clip.painter.Paint(frame, 720, 1280, t);
            times.Add(sw.ElapsedMilliseconds);
        }
        // The first frames warm up caches; the steady ones must be quick.
        Assert.True(times.Skip(2).Min() < 30, "intro frames took " + string.Join(", ", times) + " ms");
    }

    [Fact]
    public void Contact_sheets_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("KORVALE_ART_OUT");
        // Without the variable the test passes and writes nothing, so ordinary runs leave no files
        // behind.
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }
        Directory.CreateDirectory(dir);
        ArtSheets.WriteAll(dir);
        Assert.NotEmpty(Directory.GetFiles(dir, "*.png"));
    }
}
