/*
 * Draws small scenes in a real window and checks single pixels of the result. Each test registers
 * a scene named "Fx", starts it, opens the window on its world, lets frames pass and only then
 * reads the whole 720 × 1280 screen back. Shapes have flat colours, so a sample tells which shape,
 * if any, covers that point. Sample points are in screen pixels with y growing upward, or in world
 * units turned into pixels by TestScene.Pixel.
 */
using System.Numerics;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using static Korvale.Desktop.Tests.Window.WindowTests;

namespace Korvale.Desktop.Tests.Window;

/// <summary>Radial fills, kept aspect, trails and particles, read back from the screen.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class EffectsDrawingTests
{
    private static readonly Color32 Back = new(0, 0, 0, 255);
    /// <summary>
    /// Dial has no blue and Ribbon no red, so neither can pass for the other or for the black
    /// background.
    /// </summary>
    private static readonly Color32 Dial = new(250, 250, 0, 255);
    private static readonly Color32 Ribbon = new(0, 250, 250, 255);

    [WindowFact]
    public void A_quarter_radial_fill_covers_the_top_right_and_aspect_is_kept()
    {
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene("Fx", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>().backgroundColor = Back;
            var ui = s.CreateObject("Screen", isUi: true);
            ui.AddComponent<Screen>();
            var dial = ui.AddChild("Dial", isUi: true);
            // The centre lies at 0.5 × 720 and 0.75 × 1280, that is (360, 960), and the dial spans
            // x 260..460, y 860..1060.
            dial.rectTransform.Place(new Vector2(0.5f, 0.75f), new Vector2(200, 200));
            var img = dial.AddComponent<Image>();
            img.sprite = SolidSprite.Make("dial", Dial, 0.5f, 0.5f);
            img.type = ImageType.Filled;
            img.fillMethod = FillMethod.Radial360;
            img.fillAmount = 0.25f;
            // A square sprite in a wide rectangle: drawn 100 x 100 in the middle.
            var icon = ui.AddChild("Icon", isUi: true);
            icon.rectTransform.Place(new Vector2(0.5f, 0.25f), new Vector2(400, 100));
            var i2 = icon.AddComponent<Image>();
            i2.sprite = SolidSprite.Make("icon", Dial, 0.5f, 0.5f);
            i2.preserveAspect = true;
        });
        world.StartScene("Fx");
        using var host = TestWindow.Open(world);
        host.Run(2);
        var shot = world.Capture.ReadPixels(0, 0, 720, 1280);
        // One sample per quadrant, 50 pixels from the centre each way, so well clear of the dial's
        // edges and of the lines between quadrants. Only the upper right one may be lit at a fill
        // of 0.25.
        AssertNear(Dial, At(shot, (360 + 50, 960 + 50)));
        AssertNear(Back, At(shot, (360 - 50, 960 + 50)));
        AssertNear(Back, At(shot, (360 + 50, 960 - 50)));
        AssertNear(Back, At(shot, (360 - 50, 960 - 50)));
        AssertNear(Dial, At(shot, (360, 320)));
        // The kept square spans x 310..410, so 405 is lit while 420 and 300 are not. All of these
        // lie inside the 400-pixel rectangle, so an icon stretched to fill it would fail the last
        // two checks.
        AssertNear(Dial, At(shot, (360 + 45, 320)));
        AssertNear(Back, At(shot, (360 + 60, 320)));
        AssertNear(Back, At(shot, (360 - 60, 320)));
    }

    [WindowFact]
    public void A_sliced_image_keeps_its_borders_and_stretches_its_centre()
    {
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene("Fx", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>().backgroundColor = Back;
            var ui = s.CreateObject("Screen", isUi: true);
            ui.AddComponent<Screen>();
            var frame = ui.AddChild("Frame", isUi: true);
            frame.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
            var img = frame.AddComponent<Image>();
            // Borders of 10 on a 30 × 30 sprite leave a 10 × 10 centre to stretch, and they match
            // the width of the red frame that the painter draws.
            img.sprite = new Sprite("frame", 30, 30, new FramePainter()) { border = new Vector4(10, 10, 10, 10) };
            img.type = ImageType.Sliced;
        });
        world.StartScene("Fx");
        using var host = TestWindow.Open(world);
        host.Run(2);
        var shot = world.Capture.ReadPixels(0, 0, 720, 1280);
        // The rectangle spans x 210..510, y 590..690; its borders stay 10 pixels wide.
        AssertNear(TestScene.Red, At(shot, (214, 640)));
        // This point is 30 pixels from the left edge. Plain scaling would widen the 10-pixel
        // border tenfold to 100 pixels and make it red.
        AssertNear(TestScene.Green, At(shot, (240, 640)));
        AssertNear(TestScene.Green, At(shot, (360, 640)));
        AssertNear(TestScene.Red, At(shot, (360, 686)));
        // The top edge is at 690, so this is 16 pixels in and green, while 686 above is 4 pixels
        // in and red. Plain scaling would make the border 33 pixels high and turn this point red.
        AssertNear(TestScene.Green, At(shot, (360, 674)));
        AssertNear(TestScene.Red, At(shot, (506, 594)));
    }

    /// <summary>A 10-pixel red frame around a green centre.</summary>
    private sealed class FramePainter : ISpritePainter
    {
        public void Paint(Span<byte> rgba, int width, int height)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // For the 30 × 30 sprite, columns and rows 0..9 and 20..29 are red and 10..19
                    // green. The pattern is the same upside down, so the row order does not
                    // matter.
                    bool edge = x < 10 || y < 10 || x >= width - 10 || y >= height - 10;
                    var c = edge ? TestScene.Red : TestScene.Green;
                    // Four bytes per pixel, row by row: pixel (10, 10) of a 30-wide sprite starts
                    // at byte (10 × 30 + 10) × 4 = 1240.
                    int i = (y * width + x) * 4;
                    rgba[i] = c.r;
                    rgba[i + 1] = c.g;
                    rgba[i + 2] = c.b;
                    rgba[i + 3] = 255;
                }
            }
        }
    }

    [WindowFact]
    public void Trails_follow_a_moving_object_and_particles_burst_from_theirs()
    {
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene("Fx", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>().backgroundColor = Back;
            var mover = s.CreateObject("Mover");
            mover.transform.localPosition = new Vector3(-2, 2, 0);
            var trail = mover.AddComponent<TrailRenderer>();
            trail.time = 10f;
            // The same width and colour at both ends make the ribbon uniform, so samples along it
            // can share one expected colour.
            trail.startWidth = trail.endWidth = 0.4f;
            trail.startColor = trail.endColor = Ribbon;
            var burst = s.CreateObject("Burst");
            burst.transform.localPosition = new Vector3(0, -2, 0);
            var fx = burst.AddComponent<ParticleEffect>();
            fx.palette = [Dial];
            fx.burstCount = 200;
            fx.size = 0.3f;
        });
        world.StartScene("Fx");
        using var host = TestWindow.Open(world);
        var moverT = world.FindObject("Mover")!.transform;
        // Played before the loop, so that the particles have the 21 steps to spread before the
        // screen is read.
        world.FindObject("Burst")!.GetComponent<ParticleEffect>()!.Play();
        // The mover goes 0.2 further before each step: x is -2 at i = 0, 0 at i = 10 and 2 at i =
        // 20.
        for (int i = 0; i <= 20; i++)
        {
            moverT.localPosition = new Vector3(-2 + i * 0.2f, 2, 0);
            host.Step();
        }
        var shot = world.Capture.ReadPixels(0, 0, 720, 1280);
        // The ribbon runs from x = -2 to x = 2 along y = 2.
        AssertNear(Ribbon, At(shot, TestScene.Pixel(-1f, 2)));
        AssertNear(Ribbon, At(shot, TestScene.Pixel(1f, 2)));
        // Half the ribbon's width is 0.2, so a point 0.5 above its middle line must be background.
        AssertNear(Back, At(shot, TestScene.Pixel(0, 2.5f)));
        // The burst flew upward and outward from (0, -2).
        int lit = 0;
        // Particles are counted over the whole screen instead of looked for at fixed points. Every
        // fourth pixel each way gives 180 × 320 samples, each standing for 16 pixels.
        for (int y = 0; y < 1280; y += 4)
        {
            for (int x = 0; x < 720; x += 4)
            {
                var p = At(shot, (x, y));
                // Accepts dimmed shades of Dial as well as the full colour. Ribbon fails on red
                // and the background on red and green.
                if (p.r > 100 && p.g > 100 && p.b < 80)
                {
                    lit++;
                }
            }
        }
        Assert.True(lit > 50, $"particles drawn ({lit} samples lit)");
    }
}
