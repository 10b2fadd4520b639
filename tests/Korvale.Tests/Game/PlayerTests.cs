/*
 * Moves a simulated finger over the player sprite and checks how touches, lifts and contacts
 * change it. A test builds its own GameHarness, starts a run from the menu, pushes pointer events,
 * steps frames so they take effect, then reads the transform, the body or the PlayerMovement
 * flags. Those flags are static, so they outlive a single harness; the shared "World" collection
 * keeps xUnit from running these classes in parallel over them.
 */
using System.Numerics;
using Korvale.Engine;
using Korvale.Run;

namespace Korvale.Tests.Game;

[Collection("World")]
public class PlayerTests
{
    [Fact]
    public void PlayerKeepsTheOffsetOfTheTouchsBeginning()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        var player = h.Play.TempPlayer!;
        var start = player.transform.position;
        // The finger lands 0.2 right of and 0.5 below the sprite's centre, so a sprite that
        // snapped to the finger would fail the unmoved check below.
        var down = h.ScreenOf(start + new Vector3(0.2f, -0.5f, 0));
        h.Finger(PointerEventKind.Down, down);
        h.Frames(1);
        Assert.Equal(start, player.transform.position);
        Assert.True(PlayerMovement.touchStart);
        float ppu = h.World.MainCamera!.PixelsPerUnit;
        // World distances become pixels here: a drag of 0.1 by 0.3 units must shift the sprite by
        // just that much, wherever on it the finger began.
        h.Finger(PointerEventKind.Move, down + new Vector2(0.1f * ppu, 0.3f * ppu));
        h.Frames(1);
        var moved = player.transform.position;
        Assert.Equal(start.X + 0.1f, moved.X, 3);
        Assert.Equal(start.Y + 0.3f, moved.Y, 3);
        Assert.True(player.GetComponent<TrailRenderer>()!.emitting);
    }

    [Fact]
    public void TouchOverAWidgetNeitherMovesThePlayerNorStartsTheClock()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        var player = h.Play.TempPlayer!;
        var start = player.transform.position;
        var sound = h.Canvas.soundImg[2].rectTransform;
        var at = GameHarness.CentreOf(sound);
        h.Finger(PointerEventKind.Down, at);
        h.Frames(1);
        h.Finger(PointerEventKind.Move, at + new Vector2(-3, -3));
        h.Frames(3);
        Assert.False(PlayerMovement.touchStart);
        Assert.False(h.Clock.timerGoing);
        Assert.Equal(start, player.transform.position);
        Assert.True(h.Play.swipe.activeSelf);
    }

    [Fact]
    public void LiftingStopsTheBodyAndCancellingDoesNot()
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        var body = h.Play.TempPlayer!.GetComponent<Body>()!;
        var at = h.ScreenOf(h.Play.TempPlayer.transform.position);
        h.Finger(PointerEventKind.Down, at);
        h.Frames(1);
        // A small non-zero velocity is planted by hand, so a cancel that stopped the body would
        // show.
        body.velocity = new Vector2(0.01f, 0);
        h.World.Input.Push(new PointerEvent(0, PointerEventKind.Cancel, at));
        h.Frames(1);
        Assert.Equal(new Vector2(0.01f, 0), body.velocity);
        h.Finger(PointerEventKind.Down, at);
        h.Frames(1);
        h.Finger(PointerEventKind.Up, at);
        h.Frames(1);
        Assert.Equal(Vector2.Zero, body.velocity);
    }

    /// <summary>
    /// Zero counts as the lower exit, so the boundary lies above 0.0 and no higher than 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-1.0f, false)]
    public void CrashHeightPicksTheExitFlag(float y, bool upper)
    {
        using var h = new GameHarness();
        h.StartRunFromMenu();
        h.TouchPlayer();
        var player = h.Play.TempPlayer!;
        // Position and contact are set directly, without physics, so the height under test is
        // exact.
        player.transform.position = new Vector3(0, y, 0);
        var edge = h.Play.path.transform.GetChild(3).sceneObject;
        player.GetComponent<PlayerMovement>()!.OnBodyContact(edge);
        Assert.Equal(upper, h.Play.isUpperOut);
        Assert.Equal(!upper, h.Play.isLowerOut);
        Assert.True(PlayerMovement.playerDie);
        Assert.False(PlayerMovement.touchStart);
    }
}
