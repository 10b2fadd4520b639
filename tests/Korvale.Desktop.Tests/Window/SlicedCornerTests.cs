using System.Numerics;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// Rounded panels and buttons sized at run time, drawn in the window: each corner of the
/// stretched image must look as the sprite's corner does when the same image is drawn at the
/// sprite's own size with that corner in the same place.
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class SlicedCornerTests
{
    [WindowFact]
    public void The_quit_questions_panel_and_buttons_keep_their_sprites_corners()
    {
        using var game = new FaultGame(online: false);
        using var host = TestWindow.Open(game.World);
        host.FixedFrameTime = FaultGame.Dt;
        host.Run(480);
        game.World.Input.PushBack();
        host.Run(3);
        var quit = game.World.FindObject("Quit Window")!;
        Assert.True(quit.activeSelf, "Esc on the menu asks whether to quit");
        foreach (var name in new[] { "Panel", "Quit", "Stay" })
        {
            var image = Child(quit, name).GetComponent<Image>()!;
            if (Find(image.sceneObject, "Text") is { } caption)
            {
                caption.SetActive(false);
            }
            AssertCornersMatch(game.World, image);
        }
    }

    private static SceneObject Child(SceneObject root, string name) =>
        Find(root, name) ?? throw new InvalidOperationException($"no {name} under {root.name}");

    private static SceneObject? Find(SceneObject root, string name)
    {
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var c = root.transform.GetChild(i).sceneObject;
            if ((c.name == name ? c : Find(c, name)) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>For each corner: the screen with the image at its size, then with the image cut
    /// down to the sprite's size at that corner; the border square there must be the same.</summary>
    private static void AssertCornersMatch(World world, Image image)
    {
        var sprite = image.sprite!;
        Assert.True(sprite.border.X > 0, $"{image.sceneObject.name} has a bordered sprite");
        var r = image.rectTransform;
        var (offsetMin, offsetMax) = (r.offsetMin, r.offsetMax);
        var natural = new Vector2(sprite.width, sprite.height) * (100f / sprite.pixelsPerUnit);
        var spare = r.size - natural;
        Assert.True(spare.X > natural.X && spare.Y > 0, $"{image.sceneObject.name} is stretched ({r.size})");
        int corner = (int)(sprite.border.X * r.Screen!.scaleFactor * 100f / sprite.pixelsPerUnit);
        var stretched = world.Capture.ReadPixels(0, 0, world.ScreenWidth, world.ScreenHeight);
        foreach (var (right, top) in new[] { (false, true), (true, true), (false, false), (true, false) })
        {
            var (min, max) = r.OutputCorners();
            // The corner's pixel square on screen, rows from the top.
            int x0 = right ? (int)MathF.Floor(max.X) - corner : (int)MathF.Ceiling(min.X);
            int y0 = top ? world.ScreenHeight - (int)MathF.Floor(max.Y) : world.ScreenHeight - (int)MathF.Ceiling(min.Y) - corner;
            r.offsetMin = offsetMin + new Vector2(right ? spare.X : 0, top ? spare.Y : 0);
            r.offsetMax = offsetMax - new Vector2(right ? 0 : spare.X, top ? 0 : spare.Y);
            var alone = world.Capture.ReadPixels(0, 0, world.ScreenWidth, world.ScreenHeight);
            r.offsetMin = offsetMin;
            r.offsetMax = offsetMax;
            int worst = 0;
            string where = "";
            for (int y = y0; y < y0 + corner; y++)
            {
                for (int x = x0; x < x0 + corner; x++)
                {
                    Color32 a = stretched.GetPixel(x, y), b = alone.GetPixel(x, y);
                    int err = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
                    if (err > worst)
                    {
                        (worst, where) = (err, $"({x}, {y}): {a} stretched, {b} at the sprite's size");
                    }
                }
            }
            Assert.True(worst <= 4, $"{image.sceneObject.name}, {(top ? "top" : "bottom")} {(right ? "right" : "left")} corner: off by {worst} at {where}");
        }
    }
}
