/*
 * Checks which body a collider reports to when bodies sit at different levels above it, arrive
 * late or are disabled. Each case builds the same three-level chain, runs one frame, applies any
 * late change, then moves the player across the collider in a single frame. The result is read
 * from the collider's attachedBody, the player's recorded contact and the journal, which must all
 * agree.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

public class BodyAttachmentTests
{
    public enum Layout
    {
        BodyEnabledAfterColliderOnOneObject,
        BodyOnParent,
        BodyOnGrandparent,
        NearestOfTwoBodies,
        /// <summary>
        /// Has no case in the switch below, so the chain starts without a body and gets one after
        /// the first frame.
        /// </summary>
        BodyAddedToParentAtRunTime,
        /// <summary>
        /// Starts out like BodyOnParent; the body is disabled after the first frame.
        /// </summary>
        OnlyBodyDisabled,
    }

    /// <summary>
    /// A chain top → middle → shape, with the collider on shape; the player jumps across it and
    /// the contact names the body that owns the collider (none: the collider itself).
    /// </summary>
    [Theory]
    [InlineData(Layout.BodyEnabledAfterColliderOnOneObject, "shape")]
    [InlineData(Layout.BodyOnParent, "middle")]
    [InlineData(Layout.BodyOnGrandparent, "top")]
    [InlineData(Layout.NearestOfTwoBodies, "middle")]
    [InlineData(Layout.BodyAddedToParentAtRunTime, "middle")]
    [InlineData(Layout.OnlyBodyDisabled, null)]
    public void AColliderBelongsToTheNearestBodyUpItsChainWhateverTheEnableOrder(Layout layout, string? owner)
    {
        var journal = new List<string>();
        SceneObject player = null!, top = null!, middle = null!, shape = null!;
        BoxCollider box = null!;
        var world = TestWorld.Start(s =>
        {
            player = PhysicsScene.Player(s, journal, new Vector2(0f, -1.5f));
            top = s.CreateObject("top");
            middle = top.AddChild("middle");
            shape = middle.AddChild("shape");
            // All three levels record, so a contact delivered to the wrong level, or to two of
            // them, would show up as a wrong or extra journal line.
            foreach (var o in new[] { top, middle, shape })
            {
                o.Attach(new ContactRecorder { Journal = journal });
            }
            // Attached before any body, so the collider cannot rely on finding one already there.
            // It is 0.1 thick and the player moves from y = -1.5 to 1.5, so touching depends on
            // the path, not the end position.
            box = (BoxCollider)shape.Attach(new BoxCollider { size = new Vector2(4f, 0.1f) });
            switch (layout)
            {
                case Layout.BodyEnabledAfterColliderOnOneObject:
                    shape.Attach(new Body());
                    break;
                case Layout.BodyOnParent or Layout.OnlyBodyDisabled:
                    middle.Attach(new Body());
                    break;
                case Layout.BodyOnGrandparent:
                    top.Attach(new Body());
                    break;
                case Layout.NearestOfTwoBodies:
                    top.Attach(new Body());
                    middle.Attach(new Body());
                    break;
            }
        });
        world.Frame(journal);
        if (layout == Layout.BodyAddedToParentAtRunTime)
        {
            middle.Attach(new Body());
        }
        if (layout == Layout.OnlyBodyDisabled)
        {
            middle.Body().enabled = false;
        }

        var reported = world.Frame(journal, () => player.Body().MovePosition(new Vector2(0f, 1.5f)));

        // A null owner means no body is expected, and the contact should then name the collider's
        // own object, shape.
        var ownerObject = owner == null ? null : world.FindObject(owner);
        var expectedBody = ownerObject?.GetComponent<Body>();
        Assert.Same(expectedBody, box.attachedBody);
        var contact = Assert.Single(player.Recorder().Contacts);
        Assert.Same(expectedBody, contact.otherBody);
        Assert.Same(box, contact.otherCollider);
        var receiver = ownerObject ?? shape;
        Assert.Same(receiver, contact.otherObject);
        Assert.Equal(new[] { $"player touches {receiver.name}", $"{receiver.name} touches player" }, reported);
    }
}
