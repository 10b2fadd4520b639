/*
 * Follows input from raw pointer events to what game code sees: touches with phases, button
 * clicks, and the back and pause presses. Events are pushed, or fed from an InputScript, before
 * World.Step, and the results are read after it, so an event shows in the frame it was pushed for.
 * The allocation test drives a TouchInput by hand instead, with Sample standing for the frame.
 * Parsing errors are checked by the line number they carry.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

public class InputTests
{
    /// <summary>
    /// Runs six frames, numbered from 1, and pushes each scripted event just before its frame's
    /// step. The answer has one string per frame, "finger:phase" for each touch joined by commas,
    /// and an empty string when there is none.
    /// </summary>
    private static List<string> Phases(World world, params (int frame, PointerEvent e)[] script)
    {
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            foreach (var (frame, e) in script)
            {
                if (frame == f)
                {
                    world.Input.Push(e);
                }
            }
            world.Step(1f / 60f);
            var parts = new List<string>();
            for (int i = 0; i < world.Input.touchCount; i++)
            {
                var t = world.Input.GetTouch(i);
                parts.Add($"{t.fingerId}:{t.phase}");
            }
            seen.Add(string.Join(",", parts));
        }
        return seen;
    }

    private static PointerEvent Ev(int finger, PointerEventKind k, float x = 10, float y = 10) => new(finger, k, new Vector2(x, y));

    [Fact]
    public void FingerPhasesFollowTheRawEvents()
    {
        var world = TestWorld.Start(_ => { });
        var seen = Phases(world,
            (1, Ev(0, PointerEventKind.Down)),
            (2, Ev(0, PointerEventKind.Move, 20, 20)),
            (4, Ev(0, PointerEventKind.Up, 20, 20)));
        // Frame 3 has no event, so the finger is Stationary. The release on frame 4 still shows
        // the touch, as Ended, and it is gone from frame 5.
        Assert.Equal(new[] { "0:Began", "0:Moved", "0:Stationary", "0:Ended", "", "" }, seen);
    }

    [Fact]
    public void PressAndReleaseInOneFrameComeOutOnTwoFrames()
    {
        var world = TestWorld.Start(_ => { });
        var seen = Phases(world, (1, Ev(0, PointerEventKind.Down)), (1, Ev(0, PointerEventKind.Up)));
        // A touch has one phase per frame, so the release waits for frame 2; otherwise a quick tap
        // would lose its Began or its Ended.
        Assert.Equal(new[] { "0:Began", "0:Ended", "", "", "", "" }, seen);
    }

    [Fact]
    public void SingleTouchModeReportsOnlyTheFirstFinger()
    {
        var world = TestWorld.Start(_ => { });
        world.Input.multiTouchEnabled = false;
        var seen = Phases(world, (1, Ev(0, PointerEventKind.Down)), (2, Ev(1, PointerEventKind.Down)), (3, Ev(0, PointerEventKind.Up)));
        // Finger 1 goes down on frame 2 but stays hidden while finger 0 is reported, up to its
        // Ended on frame 3. It then appears on frame 4 as Stationary, since its Began has passed;
        // code waiting for Began will not see one.
        Assert.Equal(new[] { "0:Began", "0:Stationary", "0:Ended", "1:Stationary", "1:Stationary", "1:Stationary" }, seen);
    }

    [Fact]
    public void ASteadyDragAllocatesNothingPerFrame()
    {
        var input = new TouchInput();
        input.Push(Ev(0, PointerEventKind.Down, 300, 300));
        input.Push(Ev(1, PointerEventKind.Down));
        input.Sample();
        // What is allocated only once, on first use, falls into these 100 frames and so stays out
        // of the measured ones.
        Drag(input, 0, 100); // warm-up
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Drag(input, 100, 1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the measured loop did real work: finger 0 is still down and finger 1 moved in
        // the last frame.
        Assert.Equal((2, TouchPhase.Moved), (input.touchCount, input.GetTouch(1).phase));
    }

    /// <summary>Frame after frame, the second finger moves to a new place.</summary>
    private static void Drag(TouchInput input, int from, int frames)
    {
        for (int i = from; i < from + frames; i++)
        {
            // The place runs from x = 10 to 509 and wraps, so it differs from the one before in
            // each frame and the phase stays Moved.
            input.Push(Ev(1, PointerEventKind.Move, 10 + i % 500, 10));
            input.Sample();
        }
    }

    [Fact]
    public void ButtonHoldsTheSelectionWhilePressedAndClicksOnRelease()
    {
        Button button = null!;
        var world = TestWorld.Start(s =>
        {
            var root = s.CreateObject("ui", isUi: true);
            root.AddComponent<Screen>();
            var b = root.AddChild("b", isUi: true);
            // In this layout a touch at (50, 50) lands on the button and one at (400, 400) misses
            // it.
            b.rectTransform.Place(new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        world.Input.Push(Ev(0, PointerEventKind.Down, 50, 50));
        world.Step(1f / 60f);
        Assert.Same(button, world.Ui.selected);
        Assert.True(world.Ui.IsPointerOverWidget(0));
        world.Input.Push(Ev(0, PointerEventKind.Up, 50, 50));
        world.Step(1f / 60f);
        Assert.Equal(1, clicks);
        // The selection lasts only as long as the press; it is cleared in the same step that
        // counts the click.
        Assert.Null(world.Ui.selected);

        // A press that slides off the button does not click; a touch elsewhere is not over a widget.
        world.Input.Push(Ev(0, PointerEventKind.Down, 50, 50));
        world.Input.Push(Ev(0, PointerEventKind.Up, 400, 400));
        // Press and release were pushed together and come out on two frames, so one step would not
        // reach the release.
        world.Frames(2);
        Assert.Equal(1, clicks);
        world.Input.Push(Ev(0, PointerEventKind.Down, 400, 400));
        world.Step(1f / 60f);
        Assert.False(world.Ui.IsPointerOverWidget(0));
        Assert.Null(world.Ui.selected);

        // A hidden screen neither clicks nor catches touches.
        world.Input.Push(Ev(0, PointerEventKind.Up, 400, 400));
        // Lifts the finger left down at (400, 400), so that the next press begins a new touch.
        world.Step(1f / 60f);
        button.rectTransform.Screen!.enabled = false;
        world.Input.Push(Ev(0, PointerEventKind.Down, 50, 50));
        world.Input.Push(Ev(0, PointerEventKind.Up, 50, 50));
        world.Step(1f / 60f);
        Assert.False(world.Ui.IsPointerOverWidget(0));
        // The second step delivers the held-back release, the moment at which a visible button
        // would have clicked.
        world.Step(1f / 60f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AWidgetThatCatchesTouchesHidesTheButtonsBeneathIt()
    {
        Button button = null!;
        SceneObject cover = null!;
        var world = TestWorld.Start(s =>
        {
            var root = s.CreateObject("ui", isUi: true);
            root.AddComponent<Screen>();
            var b = root.AddChild("b", isUi: true);
            b.rectTransform.Place(new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            // Added after the button and stretched over the whole root, the cover lies on top of
            // it at each point.
            cover = root.AddChild("dim", isUi: true);
            cover.rectTransform.Stretch();
            cover.AddComponent<Image>().raycastTarget = true;
        });
        Assert.Null(world.Ui.ButtonAt(new Vector2(50, 50)));
        // The two ways to let touches through are tried one by one: switching the cover off, then
        // leaving it on but not catching. ButtonAt answers from the current state, with no step in
        // between.
        cover.SetActive(false);
        Assert.Same(button, world.Ui.ButtonAt(new Vector2(50, 50)));
        cover.SetActive(true);
        cover.GetComponent<Image>()!.raycastTarget = false;
        Assert.Same(button, world.Ui.ButtonAt(new Vector2(50, 50)));
    }

    [Fact]
    public void InputScriptRejectsBadLinesWithTheirNumbers()
    {
        Assert.Equal(3, Assert.Throws<InputScriptException>(() => InputScript.Parse("1 down 5 5\n# c\n2 tap 5 5", 720, 1280)).Line);
        Assert.Equal(2, Assert.Throws<InputScriptException>(() => InputScript.Parse("5 down 5 5\n4 up 5 5", 720, 1280)).Line);
        Assert.Equal(1, Assert.Throws<InputScriptException>(() => InputScript.Parse("1 down 720 5", 720, 1280)).Line);
        Assert.Equal(1, Assert.Throws<InputScriptException>(() => InputScript.Parse("1 down 5", 720, 1280)).Line);
        Assert.Equal(1, Assert.Throws<InputScriptException>(() => InputScript.Parse("1 back 5 5 5", 720, 1280)).Line);
        Assert.Equal(2, Assert.Throws<InputScriptException>(() => InputScript.Parse("1 back\n2 forward", 720, 1280)).Line);
        // The accepted script sits on the limits: 0 and 719 by 1279 are the outermost places of a
        // 720 by 1280 screen. The trailing comment and the blank line add no events.
        var ok = InputScript.Parse("1 down 0 0 # top left\n\n3 up 719 1279\n", 720, 1280);
        Assert.Equal(2, ok.Count);
        Assert.Equal(3, ok.LastFrame);
    }

    [Fact]
    public void AScriptsBackLinePressesBackOnItsFrameOnly()
    {
        var world = TestWorld.Start(_ => { });
        var script = InputScript.Parse("2 back\n3 down 10 20", 720, 1280);
        var seen = new List<(bool back, int touches)>();
        for (long frame = 1; frame <= 3; frame++)
        {
            // Feed pushes only the lines of the given frame, so it has to be called with each
            // frame number, before that frame's step.
            script.Feed(world.Input, frame);
            world.Step(1f / 60f);
            seen.Add((world.Input.backPressed, world.Input.touchCount));
        }
        // backPressed holds for a single frame and does not count as a touch.
        Assert.Equal([(false, 0), (true, 0), (false, 1)], seen);
    }

    [Fact]
    public void A_scripted_pause_reaches_its_frame_alone_beside_the_finger()
    {
        var script = InputScript.Parse("2 down 10 20\n3 pause\n3 move 11 20\n", 720, 1280);
        // Like "back", "pause" takes no arguments.
        Assert.Equal(1, Assert.Throws<InputScriptException>(() => InputScript.Parse("3 pause 5", 720, 1280)).Line);
        var world = TestWorld.Start(_ => { });
        var seen = new List<(bool pause, int touches)>();
        for (long frame = 1; frame <= 4; frame++)
        {
            script.Feed(world.Input, frame);
            world.Step(1f / 60f);
            seen.Add((world.Input.pausePressed, world.Input.touchCount));
        }
        // On frame 3 the pause arrives together with a move and the finger's touch stays; by frame
        // 4 the pause is cleared while the finger is still down.
        Assert.Equal([(false, 0), (false, 1), (true, 1), (false, 1)], seen);
    }

    /// <summary>
    /// Scripts measure y from the top and Hover from the bottom, so 20 becomes 1280 - 20 = 1260. A
    /// move without a press sets the place too, and lifting the finger leaves no place at all.
    /// </summary>
    [Theory]
    [InlineData("1 move 10 20", 10f, 1260f)]
    [InlineData("1 down 10 20", 10f, 1260f)]
    [InlineData("1 down 10 20\n2 move 30 40", 30f, 1240f)]
    [InlineData("1 move 10 20\n2 down 30 40\n3 up 30 40", null, null)]
    public void A_scripts_pointer_rests_where_it_moved_and_follows_the_finger_while_down(string text, float? x, float? y)
    {
        var script = InputScript.Parse(text, 720, 1280);
        var world = TestWorld.Start(_ => { });
        for (long frame = 1; frame <= script.LastFrame; frame++)
        {
            script.Feed(world.Input, frame);
            world.Step(1f / 60f);
        }
        // A row with null coordinates expects Hover itself to be null, not a point at the origin.
        Assert.Equal(x is { } px && y is { } py ? new Vector2(px, py) : null, script.Hover);
    }
}
