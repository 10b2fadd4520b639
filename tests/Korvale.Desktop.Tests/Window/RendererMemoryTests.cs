/*
 * Checks the renderer's memory counters against what is on screen, for share previews, sprites,
 * font sizes and video frames. Each test builds a small world, opens it in a window and then
 * alternates a change with a few stepped frames, because textures are made and dropped as frames
 * run. Counters alone could look right while the picture is wrong, so the sprite, font and video
 * tests also read pixels back. Tests that lower a cache's budget restore the default in a finally
 * block, even when an assertion throws.
 */
using System.Numerics;
using Korvale.Desktop.Rendering;
using Korvale.Desktop.Services.Device;
using Korvale.Desktop.Services.Share;
using Korvale.Desktop.Tests.Services;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.Platform;
using static Korvale.Desktop.Tests.Window.WindowTests;

namespace Korvale.Desktop.Tests.Window;

/// <summary>What the renderer keeps of what it painted: released pictures go, and the textures
/// and font atlases stay within their budgets however many pictures and sizes a session meets.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class RendererMemoryTests
{
    private static readonly Color32 Back = new(0, 0, 0, 255);
    private static readonly Color32 Grey = new(128, 128, 128, 255);

    [WindowFact]
    public void Share_previews_are_freed_when_their_sheet_closes_however_many_are_shown()
    {
        using var dir = new TempDir();
        string picture = dir.File("shared img.png");
        // Four bytes a pixel, 3,686,400 in all; the open sheet's texture must account for at least
        // as many.
        var rgba = new byte[720 * 1280 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 200;
            rgba[i + 1] = 40;
            rgba[i + 2] = 90;
            rgba[i + 3] = 255;
        }
        File.WriteAllBytes(picture, new SkiaImageEncoder().EncodePngRgb(new CapturedImage(720, 1280, rgba)));
        var world = TestScene.NewWorld();
        using var host = TestWindow.Open(world);
        var textures = host.Renderer.Textures;
        var sheet = new DesktopShareSheet(world, new UrlOpener(world.Post, null, 5000), () => dir.File("pictures"), clipboard: null);

        // Both are set after the first share and serve as the baseline. Whatever the first sheet
        // leaves cached is allowed once, and anything a later sheet leaves behind breaks the
        // comparison in its own round.
        long closedBytes = -1;
        int closedCount = -1;
        for (int share = 0; share < 30; share++)
        {
            sheet.Share(new ShareRequest().SetText("My HighScore on Korvale is 1500").AddFile(picture));
            host.Run(3);
            var view = sheet.OpenSheet!;
            var preview = ServiceWorld.Find(view.sceneObject, "Preview")!.GetComponent<Image>()!.sprite!;
            Assert.True(textures.Holds(preview), "the open sheet shows its picture");
            Assert.True(textures.Bytes >= 720L * 1280 * 4);

            view.Dismiss();
            // The check comes after two frames, which give the dismissed sheet time to go and the
            // renderer time to drop its texture.
            host.Run(2);
            Assert.True(preview.IsReleased);
            Assert.False(textures.Holds(preview), $"share {share + 1}: the closed sheet's picture is still held");
            if (share == 0)
            {
                closedBytes = textures.Bytes;
                closedCount = textures.Count;
            }
            Assert.Equal((closedCount, closedBytes), (textures.Count, textures.Bytes));
        }
    }

    [WindowFact]
    public void Past_the_budget_the_textures_drawn_longest_ago_go_and_come_back_painted_again()
    {
        var colours = new[]
        {
            new Color32(220, 30, 30, 255), new Color32(30, 200, 30, 255), new Color32(30, 60, 220, 255),
            new Color32(220, 200, 30, 255), new Color32(200, 30, 200, 255), new Color32(30, 200, 200, 255),
        };
        // Each painter counts its paints, which tells a texture that was kept from one that was
        // painted again.
        var painters = colours.Select(c => new SolidSprite(c)).ToArray();
        var shown = new SceneObject[colours.Length];
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene("Pictures", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>().backgroundColor = Back;
            for (int i = 0; i < colours.Length; i++)
            {
                shown[i] = s.CreateObject($"Picture {i}");
                shown[i].AddComponent<SpriteRenderer>().sprite = new Sprite($"picture {i}", 256, 256, painters[i]);
                shown[i].SetActive(false);
            }
        });
        world.StartScene("Pictures");
        using var host = TestWindow.Open(world);
        var textures = host.Renderer.Textures;
        // Room for three 256 x 256 pictures at four bytes a pixel, 786,432 bytes, while six take
        // turns.
        textures.BudgetBytes = 3 * 256 * 256 * 4;
        try
        {
            // Each picture alone in turn, twice round: at most the budget is kept, the one in
            // view is drawn right, and the second time round every picture is painted again.
            for (int round = 1; round <= 2; round++)
            {
                for (int i = 0; i < colours.Length; i++)
                {
                    foreach (var o in shown)
                    {
                        // One picture is active at a time, so the others are free to be dropped.
                        o.SetActive(o == shown[i]);
                    }
                    host.Run(1);
                    Assert.InRange(textures.Bytes, 1, textures.BudgetBytes);
                    AssertNear(colours[i], At(world.Capture.ReadPixels(0, 0, 720, 1280), (360, 640)));
                    // With room for three, picture 0 has made way by the time its turn comes again
                    // after five others. Each round therefore adds exactly one paint; a higher
                    // count would mean repainting in view, a lower one that the budget was not
                    // kept.
                    Assert.Equal(round, painters[i].Paints);
                }
            }

            // A picture in view stays whatever the budget, and is not painted again while it stays.
            textures.BudgetBytes = 1;
            host.Run(5);
            // The picture takes far more than the 1 byte allowed, yet it is being drawn, so it
            // must stay. Its count is still 2 after five more frames.
            Assert.Equal(1, textures.Count);
            Assert.Equal(2, painters[^1].Paints);
            AssertNear(colours[^1], At(world.Capture.ReadPixels(0, 0, 720, 1280), (360, 640)));
        }
        finally
        {
            textures.BudgetBytes = TextureCache.DefaultBudgetBytes;
        }
    }

    [WindowFact]
    public void A_label_growing_through_every_size_keeps_the_font_atlases_within_the_budget()
    {
        // Filled in by the scene's build function, which runs when the scene starts; the loop
        // below needs it set.
        TextLabel label = null!;
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene("Text", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>().backgroundColor = Back;
            var ui = s.CreateObject("Screen", isUi: true);
            ui.AddComponent<Screen>();
            var o = ui.AddChild("Label", isUi: true);
            o.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(720, 400));
            label = o.AddComponent<TextLabel>();
            label.text = "88";
            label.bold = true;
            label.color = Color32.White;
        });
        world.StartScene("Text");
        using var host = TestWindow.Open(world);
        var fonts = host.Renderer.Fonts;
        // 12 x 1,048,576 = 12,582,912 bytes.
        const long budget = 12L << 20;
        fonts.BudgetBytes = budget;
        try
        {
            for (int size = FontCache.MinSize; size <= FontCache.MaxSize; size += FontCache.Step)
            {
                label.fontSize = size;
                host.Run(1);
                // A single font may exceed the budget, since the one in use cannot be dropped.
                // With two or more, the total must fit.
                Assert.True(fonts.Bytes <= budget || fonts.Count == 1, $"at {size} px the atlases take {fonts.Bytes} bytes in {fonts.Count} fonts");
            }
            // The largest text is still drawn, at its size: thousands of lit pixels, where 8 px
            // text lights a few dozen.
            var shot = world.Capture.ReadPixels(0, 0, 720, 1280);
            int lit = 0;
            // The label's box is 400 high around the middle of the screen, 640 - 200 to 640 + 200,
            // so these rows cover it.
            for (int y = 440; y < 840; y++)
            {
                for (int x = 0; x < 720; x++)
                {
                    // White text on a black ground: a red value above 200 is enough to tell a lit
                    // pixel, and faint edge pixels are left out.
                    lit += At(shot, (x, y)).r > 200 ? 1 : 0;
                }
            }
            Assert.True(lit > 5000, $"the 256 px label lights {lit} pixels");
        }
        finally
        {
            fonts.BudgetBytes = FontCache.DefaultBudgetBytes;
        }
    }

    [WindowFact]
    public void A_clip_frame_texture_is_freed_once_no_clip_is_shown()
    {
        VideoPlayer player = null!;
        var world = new World(720, 1280) { RethrowFaults = true };
        world.RegisterScene("Clip", s =>
        {
            s.CreateObject("Cam").AddComponent<Camera>().backgroundColor = Back;
            player = s.CreateObject("Clip").AddComponent<VideoPlayer>();
            player.clip = new VideoClip("grey", 10f, 360, 640, new SolidFrames(Grey));
        });
        world.StartScene("Clip");
        using var host = TestWindow.Open(world);
        host.Run(3);
        // Taken as the total with the clip on screen; the later totals are compared with it.
        long playing = host.Renderer.Memory().TextureBytes;
        AssertNear(Grey, At(world.Capture.ReadPixels(0, 0, 720, 1280), (360, 640)));

        player.sceneObject.SetActive(false);
        host.Run(1);
        // Hiding the clip must free exactly twice a 360 x 640 frame at four bytes a pixel,
        // 1,843,200 bytes.
        Assert.Equal(playing - 2L * 360 * 640 * 4, host.Renderer.Memory().TextureBytes);

        player.sceneObject.SetActive(true);
        host.Run(2);
        // Showing the clip again must bring back the same total: less would mean a missing frame
        // texture, more that an old one was left behind.
        Assert.Equal(playing, host.Renderer.Memory().TextureBytes);
        AssertNear(Grey, At(world.Capture.ReadPixels(0, 0, 720, 1280), (360, 640)));
    }
}
