/*
 * Puts numbers of growing length into the game's score and clock labels and measures the text the
 * renderer drew. The test runs a whole game to its menu, switches on two more screens beside it,
 * then for each value sets the labels, steps one frame and compares each text's rectangle with the
 * free area worked out for it. Layout corners count y from the bottom and drawn text from the top,
 * so PixelRect converts before anything is compared. Check only collects messages, and the one
 * assertion at the end reports them together.
 */
using Korvale.Art;
using Korvale.Desktop.Tests.Faults;
using Korvale.Desktop.Tests.Support;
using Korvale.Engine;
using Korvale.Scoring;
using Raylib_cs;
using Image = Korvale.Engine.Image;

namespace Korvale.Desktop.Tests.Window;

/// <summary>
/// Every label that shows a number, drawn with the largest values it can get at the small and the
/// large screen: the text as the renderer laid it out must stay in the free part of what it sits
/// on (the menu board between its stars, the game-over board left of the medal, the run's plates
/// right of their icons).
/// </summary>
[Collection(WindowTestGroup.Name)]
public sealed class NumberLabelFitTests
{
    /// <summary>
    /// The last value, 2147483647, is the longest an int can give; the others cover one, three and
    /// five digits. The clock gets the same numbers as seconds.
    /// </summary>
    private static readonly int[] Values = [0, 999, 12345, int.MaxValue];

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Numbers_of_any_size_stay_inside_their_boxes(int width, int height)
    {
        using var game = new FaultGame(online: false, width: width, height: height);
        using var host = TestWindow.Open(game.World);
        // With a fixed frame time, the 420 frames stand for the same stretch of game time on a
        // slow machine as on a fast one.
        host.FixedFrameTime = FaultGame.Dt;
        host.Run(420);
        var world = game.World;
        // The game-over and run screens are shown beside the menu: only their labels are read.
        var gameOver = world.FindObject("Game Over Screen")!;
        var play = world.FindObject("Play Screen")!;
        gameOver.GetComponent<Screen>()!.enabled = true;
        play.GetComponent<Screen>()!.enabled = true;
        var menuBest = All(world.FindObject("Main Menu")!, "Menu Best").Select(o => o.GetComponent<TextLabel>()!).ToArray();
        // Guards the search by name: with no match, the loop over these labels would check nothing
        // and still pass.
        Assert.Equal(2, menuBest.Length);
        var board = Named(gameOver, "Score Board");
        var medal = Named(gameOver, "Medal");

        var failures = new List<string>();
        foreach (int value in Values)
        {
            // The two menu labels are given no text here. Just the stored high score changes, so
            // what they show comes from the game's own code.
            game.Prefs.SetInt(PreferenceKeys.highscore, value);
            Label(gameOver, "Score").text = ScoreText.Of(value);
            Label(gameOver, "Best").text = ScoreText.Of(value);
            Label(play, "Score").text = ScoreText.Of(value);
            Label(play, "Clock").text = ClockText.Format(TimeSpan.FromSeconds(value));
            // Check reads the layout of the last drawn text, so a frame must pass between setting
            // the labels and measuring them.
            host.Step();

            foreach (var best in menuBest)
            {
                var picture = best.sceneObject.transform.parent!.sceneObject.GetComponent<Image>()!;
                // The picture keeps its aspect inside its rectangle, so the area is taken from the
                // part it covers. With aspect 2, a 300 x 100 rectangle is covered 200 wide from 50
                // in, and a 100 x 100 one 50 high from 25 down.
                var shown = Fit(PixelRect(world, picture), UiArt.ScoreBoardAspect);
                var a = UiArt.ScoreBoardTextArea;
                // The text area holds fractions of the picture, left, bottom, right and top, with
                // y upwards; 1 - a.W turns the top edge into a distance from above. For a height
                // of 100, a bottom of 0.2 and a top of 0.7 give a box from 30 down that is 50
                // high.
                var area = new Rectangle(shown.X + a.X * shown.Width, shown.Y + (1 - a.W) * shown.Height, (a.Z - a.X) * shown.Width, (a.W - a.Y) * shown.Height);
                Check(host, best, area, value, failures);
            }
            var boardRect = PixelRect(world, board);
            // Runs from the board's left edge to the medal's, over the board's full height.
            var left = new Rectangle(boardRect.X, boardRect.Y, PixelRect(world, medal).X - boardRect.X, boardRect.Height);
            Check(host, Label(gameOver, "Score"), left, value, failures);
            Check(host, Label(gameOver, "Best"), left, value, failures);
            Check(host, Label(play, "Clock"), RightOf(world, play, "Clock Icon", "Clock Plate"), value, failures);
            Check(host, Label(play, "Score"), RightOf(world, play, "Score Icon", "Score Plate"), value, failures);
        }
        Assert.True(failures.Count == 0, $"at {width} x {height}:\n" + string.Join("\n", failures));
    }

    private static void Check(WindowHost host, TextLabel label, Rectangle area, int value, List<string> failures)
    {
        string name = $"{label.sceneObject.transform.parent!.sceneObject.name}/{label.sceneObject.name} \"{label.text}\" ({value})";
        // A label that was not drawn counts as a failure; otherwise missing text would pass as
        // text that fits.
        if (!host.Renderer.TryGetDrawnText(label, out var text, out _))
        {
            failures.Add(name + ": not drawn");
            return;
        }
        // Each side may overrun by one pixel, which leaves room for rounding in the layout.
        const float slack = 1f;
        if (text.X < area.X - slack || text.Y < area.Y - slack || text.X + text.Width > area.X + area.Width + slack || text.Y + text.Height > area.Y + area.Height + slack)
        {
            failures.Add($"{name}: text {Show(text)} leaves {Show(area)}");
        }
    }

    private static string Show(Rectangle r) => $"x {r.X:0.#}..{r.X + r.Width:0.#}, y {r.Y:0.#}..{r.Y + r.Height:0.#}";

    /// <summary>A run plate from its icon's box to the plate's end.</summary>
    private static Rectangle RightOf(World world, SceneObject screen, string icon, string plate)
    {
        // The icon's right edge is the start and the plate's right edge the end. An icon at 10, 40
        // wide, on a plate at 30, 200 wide, leaves 50 to 230, a width of 180.
        var i = PixelRect(world, Named(screen, icon));
        var p = PixelRect(world, Named(screen, plate));
        float x = i.X + i.Width;
        return new Rectangle(x, p.Y, p.X + p.Width - x, p.Height);
    }

    /// <summary>A widget's rectangle in virtual-screen pixels from the top left (overlay screens).</summary>
    private static Rectangle PixelRect(World world, SceneObject o)
    {
        // The top edge is the screen height less the upper corner: on a 960 high screen, corners
        // at 850 and 900 give Y 60 and height 50.
        var (min, max) = o.rectTransform.OutputCorners();
        return new Rectangle(min.X, world.ScreenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rectangle PixelRect(World world, Component c) => PixelRect(world, c.sceneObject);

    /// <summary>What an aspect-kept picture covers of its rectangle.</summary>
    private static Rectangle Fit(Rectangle r, float aspect) => r.Width / r.Height > aspect
        ? new Rectangle(r.X + (r.Width - r.Height * aspect) / 2f, r.Y, r.Height * aspect, r.Height)
        : new Rectangle(r.X, r.Y + (r.Height - r.Width / aspect) / 2f, r.Width, r.Width / aspect);

    private static TextLabel Label(SceneObject root, string name) => Named(root, name).GetComponent<TextLabel>()!;

    /// <summary>
    /// Takes the first match in All's order and throws when there is none, so a renamed object
    /// fails with its name.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name) =>
        All(root, name).FirstOrDefault() ?? throw new InvalidOperationException($"no {name} under {root.name}");

    /// <summary>
    /// Walks depth first, parents before their children, and goes on below a match. The root itself
    /// is not tested, and inactive objects are included.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject root, string name)
    {
        for (int i = 0; i < root.transform.childCount; i++)
        {
            var c = root.transform.GetChild(i).sceneObject;
            if (c.name == name)
            {
                yield return c;
            }
            foreach (var d in All(c, name))
            {
                yield return d;
            }
        }
    }
}
