/*
 * Checks that a trigger and the body entering it are each told once per entry, however long the
 * body stays and however fast it crosses. Movement comes either from the body's velocity or from
 * its parent's transform. The journal shows how many entries fired and in which order, and the
 * recorders show which collider each side was given.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

public class TriggerEntryTests
{
    /// <summary>
    /// The trigger's line comes first, and the comparisons below depend on that order.
    /// </summary>
    private static readonly string[] Entry = { "trigger enters piece", "piece enters trigger" };

    [Fact]
    public void AnEntryFiresOnceWhileTheBodyStaysInsideAndAgainAfterItLeft()
    {
        var journal = new List<string>();
        SceneObject trigger = null!, piece = null!;
        var world = TestWorld.Start(s =>
        {
            trigger = PhysicsScene.Trigger(s, journal, new Vector2(0f, -8f), new Vector2(20f, 4f));
            piece = PhysicsScene.Wall(s, "piece", journal, new Vector2(0f, -5f), new Vector2(2f, 0.5f), BodyType.Kinematic);
        });
        var body = piece.Body();
        // In 120 frames the piece sinks 3 units, from y = −5 to −8, which leaves it inside the
        // trigger's span of −10 to −6.
        body.velocity = new Vector2(0f, -1.5f);
        world.Frames(120);
        Assert.Equal(Entry, journal);
        Assert.Same(piece.GetComponent<BoxCollider>(), Assert.Single(trigger.Recorder().Entries));
        Assert.Same(trigger.GetComponent<BoxCollider>(), Assert.Single(piece.Recorder().Entries));

        // Thirty frames at this speed lift the piece 30 units, well clear of the trigger. The
        // count stays at two because leaving writes nothing.
        body.velocity = new Vector2(0f, 60f);
        world.Frames(30);
        Assert.Equal(2, journal.Count);
        body.velocity = new Vector2(0f, -60f);
        world.Frames(30);
        Assert.Equal(Entry.Concat(Entry), journal);
    }

    /// <summary>The trigger is one unit tall; each case carries the piece far past it within a single frame.</summary>
    [Theory]
    [InlineData(600f, false)]
    [InlineData(60_000f, false)]
    [InlineData(600f, true)]
    [InlineData(6_000_000f, true)]
    public void ABodyThatCrossesTheWholeTriggerWithinOneFrameStillEnters(float speed, bool movedByParent)
    {
        var journal = new List<string>();
        SceneObject mount = null!, piece = null!;
        var world = TestWorld.Start(s =>
        {
            PhysicsScene.Trigger(s, journal, new Vector2(0f, -8f), new Vector2(20f, 1f));
            mount = s.CreateObject("mount");
            piece = PhysicsScene.Wall(mount.AddChild("piece"), journal, new Vector2(0f, -5f), new Vector2(2f, 0.5f), BodyType.Kinematic);
        });
        world.Frames(2);
        void Fly()
        {
            if (movedByParent)
            {
                // Covers the same distance as the velocity branch: a speed of 600 moves the piece
                // 10 units per frame, from y = −5 to −15.
                mount.transform.localPosition -= new Vector3(0f, speed / 60f, 0f);
            }
            else
            {
                piece.Body().velocity = new Vector2(0f, -speed);
            }
        }

        var crossing = world.Frame(journal, Fly);
        // Within that frame the piece went from above the trigger's top (−7.5) to below its bottom (−8.5).
        Assert.True(piece.transform.position.Y + 0.25f < -8.5f);
        Assert.Equal(Entry, crossing);
        for (int i = 0; i < 4; i++)
        {
            // The piece keeps flying away from the trigger, so the entry already reported must not
            // be repeated.
            Assert.Empty(world.Frame(journal, Fly));
        }
    }
}
