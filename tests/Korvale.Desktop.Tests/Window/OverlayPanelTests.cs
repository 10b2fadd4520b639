/*
 * Opens the leaderboard over the menu and checks on a screenshot that the panel's face is one flat
 * colour where the menu's title lies beneath it. The menu is run in first, then the panel gets two
 * frames, and only then are corners and pixels read. The strip to compare is the overlap of the
 * two rectangles, and a pixel that strays from the strip's first one means the title shows
 * through.
 */
using Korvale.Desktop.Services.Leaderboard;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;

namespace Korvale.Desktop.Tests.Window;

/// <summary>The service overlays' panels hide what lies beneath them.</summary>
[Collection(WindowTestGroup.Name)]
public sealed class OverlayPanelTests
{
    [WindowFact]
    public void The_leaderboard_panel_hides_the_menus_title_beneath_it()
    {
        using var game = new FaultGame(online: false);
        using var host = TestWindow.Open(game.World);
        host.FixedFrameTime = FaultGame.Dt;
        host.Run(420);
        var world = game.World;
        var board = LeaderboardScreen.Open(world, LeaderboardPage.Empty, problem: null);
        host.Run(2);
        // The path to the face goes by child order, so the name check below stops the test if the
        // panel is built differently.
        var face = world.FindObject("Leaderboard Screen")!.transform.GetChild(1).GetChild(0).sceneObject;
        Assert.Equal("Face", face.name);
        var title = world.FindObject("Main Menu")!;
        var (tMin, tMax) = FindTitle(title).rectTransform.OutputCorners();
        var (min, max) = face.rectTransform.OutputCorners();
        var shot = world.Capture.ReadPixels(0, 0, world.ScreenWidth, world.ScreenHeight);
        // The band of the panel's face that lies over the menu's title, above the panel's own heading.
        int x0 = (int)Math.Max(min.X + 40, tMin.X), x1 = (int)Math.Min(max.X - 40, tMax.X);
        // Corners count y from the bottom, screenshot rows from the top. At a height of 1280, a
        // panel top of 1200 and a title bottom of 1100 give rows 86 to 180, starting 6 inside the
        // panel's edge.
        int yTop = world.ScreenHeight - (int)max.Y + 6, yBottom = world.ScreenHeight - (int)tMin.Y;
        // Without a real overlap the loops would compare nothing and the test would pass for no
        // reason.
        Assert.True(yBottom - yTop > 10 && x1 - x0 > 100, "the panel covers part of the title");
        var first = shot.GetPixel(x0, yTop);
        int worst = 0;
        for (int y = yTop; y < Math.Min(yBottom, yTop + 30); y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = shot.GetPixel(x, y);
                // Keeps the largest difference of any one channel: (10, 23, 28) against (10, 20,
                // 30) counts as 3.
                worst = Math.Max(worst, Math.Max(Math.Abs(p.r - first.r), Math.Max(Math.Abs(p.g - first.g), Math.Abs(p.b - first.b))));
            }
        }
        Assert.True(worst <= 1, $"the title shows through the panel: colours differ by up to {worst} from {first}");
        board.Dismiss();
    }

    private static SceneObject FindTitle(SceneObject root) => FindTitleOrNull(root) ?? throw new InvalidOperationException("no title on the menu");

    /// <summary>
    /// Searches depth first and accepts just a title that is active in the hierarchy, as a hidden
    /// one could not show through.
    /// </summary>
    private static SceneObject? FindTitleOrNull(SceneObject root)
    {
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var c = root.transform.GetChild(i).sceneObject;
            if (c.name == "Title" && c.activeInHierarchy)
            {
                return c;
            }
            if (FindTitleOrNull(c) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
