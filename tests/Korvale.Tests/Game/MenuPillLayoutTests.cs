using System.Numerics;
using Korvale.Art;
using Korvale.Engine;
using Korvale.Platform;
using Korvale.Scenes;
using Korvale.Tests.Daily;
using Korvale.Tests.Ghost;

namespace Korvale.Tests.Game;

/// <summary>The menu's ghost and daily pills at every screen shape: under the best score's board,
/// apart from each other, and clear of the top end of the menu's path picture, which rises
/// between them.</summary>
[Collection("World")]
public sealed class MenuPillLayoutTests
{
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(828, 1792)]
    [InlineData(600, 1000)]
    [InlineData(900, 1200)]
    public void The_pills_sit_under_the_board_apart_and_clear_of_the_paths_top_end(int width, int height)
    {
        using var g = new GameHarness(width: width, height: height, services: w =>
        {
            w.Services.Register<IGhostSource>(new FakeGhostSource(w));
            w.Services.Register<IDailyChallenge>(new FakeDailyChallenge(20_000));
        });
        g.Frames(2);
        var ghost = g.World.FindObject("Ghost Pill")!.rectTransform.OutputCorners();
        var daily = g.World.FindObject(DailyPill.Name)!.rectTransform.OutputCorners();
        var path = g.Menu.path;
        var board = path.sceneObject.transform.parent!.sceneObject.GetComponentInChildren<AspectRatioBox>()!.sceneObject.rectTransform.OutputCorners();
        var sprite = path.sprite!;
        var picture = Fit(path.rectTransform.OutputCorners(), sprite.width / (float)sprite.height);

        // The outer band ends at the top in a half disc round the centre line's first point (the
        // picture's recipe). Up is the way from the picture to the board, whichever way y runs.
        float up = Centre(board).Y > Centre(picture).Y ? 1f : -1f;
        float drawnWidth = picture.max.X - picture.min.X, drawnHeight = picture.max.Y - picture.min.Y;
        float top = up > 0 ? picture.max.Y : picture.min.Y;
        var end = new Vector2(Centre(picture).X, top - up * UiRecipes.MenuPathEndInset * drawnHeight);
        // One sprite pixel more for the band's soft rim.
        float radius = (UiRecipes.MenuPathOuterHalfWidth + 1f) / UiRecipes.MenuPathDesignWidth * drawnWidth;

        foreach (var (name, pill) in new[] { ("ghost", ghost), ("daily", daily) })
        {
            float pillTop = up > 0 ? pill.max.Y : pill.min.Y, boardBottom = up > 0 ? board.min.Y : board.max.Y;
            Assert.True(up * (boardBottom - pillTop) >= -0.5f, $"the {name} pill reaches into the board at {width} x {height}");
            float gap = Vector2.Distance(end, Vector2.Clamp(end, pill.min, pill.max)) - radius;
            Assert.True(gap > 0, $"the {name} pill covers the path's top end by {-gap:0.0} at {width} x {height}");
        }
        Assert.True(ghost.max.X < daily.min.X, $"the pills overlap at {width} x {height}");
    }

    private static Vector2 Centre((Vector2 min, Vector2 max) r) => (r.min + r.max) / 2f;

    /// <summary>The picture of the given aspect drawn as large as fits in the box, centred.</summary>
    private static (Vector2 min, Vector2 max) Fit((Vector2 min, Vector2 max) box, float aspect)
    {
        var size = box.max - box.min;
        var drawn = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        var c = Centre(box);
        return (c - drawn / 2f, c + drawn / 2f);
    }
}
