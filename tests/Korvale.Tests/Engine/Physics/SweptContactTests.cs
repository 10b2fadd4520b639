/*
 * Checks that contacts are found along a frame's motion, not just at its end pose: in many cases
 * here the circle starts and ends the frame clear of what it crossed. Each test builds its scene
 * through PhysicsScene, then steps single frames whose action sets the motion, and compares the
 * lines reported in that frame. The shared journal shows the order of reports across objects,
 * while each object's own recorder keeps the contact details.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

public class SweptContactTests
{
    /// <summary>
    /// Order matters: the cases declared before WallScrollsWithItsParent move the player, and that
    /// one and those after it move the wall.
    /// </summary>
    public enum Crossing
    {
        PlayerJumpsStaticBody,
        PlayerJumpsKinematicBody,
        PlayerJumpsBodilessCollider,
        PlayerJumpsScaledWall,
        PlayerJumpsThinPolygon,
        WallScrollsWithItsParent,
        WallMovesByVelocity,
    }

    /// <summary>In every case the circle and a 0.1-thick wall pass through each other within one frame (3 units).</summary>
    [Theory]
    [InlineData(Crossing.PlayerJumpsStaticBody)]
    [InlineData(Crossing.PlayerJumpsKinematicBody)]
    [InlineData(Crossing.PlayerJumpsBodilessCollider)]
    [InlineData(Crossing.PlayerJumpsScaledWall)]
    [InlineData(Crossing.PlayerJumpsThinPolygon)]
    [InlineData(Crossing.WallScrollsWithItsParent)]
    [InlineData(Crossing.WallMovesByVelocity)]
    public void CrossingAThinWallInOneFrameReportsTheContactToBothSides(Crossing crossing)
    {
        var journal = new List<string>();
        SceneObject player = null!, wall = null!, mount = null!;
        // Compares enum positions. The moving side starts 1.5 units from the resting one and ends
        // 1.5 units beyond it, so neither end pose touches.
        bool playerMoves = crossing < Crossing.WallScrollsWithItsParent;
        var world = TestWorld.Start(s =>
        {
            player = PhysicsScene.Player(s, journal, new Vector2(0f, playerMoves ? -1.5f : 0f));
            mount = s.CreateObject("mount");
            var wallAt = new Vector2(0f, playerMoves ? 0f : 1.5f);
            switch (crossing)
            {
                case Crossing.PlayerJumpsKinematicBody:
                    PhysicsScene.Wall(mount.AddChild("wall"), journal, wallAt, new Vector2(4f, 0.1f), BodyType.Kinematic);
                    break;
                case Crossing.PlayerJumpsBodilessCollider:
                    PhysicsScene.Wall(mount.AddChild("wall"), journal, wallAt, new Vector2(4f, 0.1f), body: null);
                    break;
                case Crossing.PlayerJumpsScaledWall:
                    // The parent's scale turns the 2 × 0.2 box into the same 4 × 0.1 wall as in
                    // the other cases, so the shared assertions below hold only if scale reaches
                    // the collider.
                    mount.transform.localScale = new Vector3(2f, 0.5f, 1f);
                    PhysicsScene.Wall(mount.AddChild("wall"), journal, wallAt, new Vector2(2f, 0.2f));
                    break;
                case Crossing.PlayerJumpsThinPolygon:
                    // A 4 × 0.1 strip given standing up and turned a quarter to lie across the path.
                    var strip = mount.AddChild("wall");
                    strip.tag = "Path";
                    strip.transform.localRotation = 90f;
                    strip.Attach(new Body { bodyType = BodyType.Static });
                    var poly = strip.Attach(new PolygonCollider()) as PolygonCollider;
                    // The two halves meet at local y = 0, which the quarter turn puts at x = 0,
                    // right on the circle's path. The circle crosses the seam, yet a single
                    // contact is expected for the whole collider.
                    poly!.AddConvex(new(-0.05f, -2f), new(0.05f, -2f), new(0.05f, 0f), new(-0.05f, 0f));
                    poly.AddConvex(new(-0.05f, 0f), new(0.05f, 0f), new(0.05f, 2f), new(-0.05f, 2f));
                    strip.Attach(new ContactRecorder { Journal = journal });
                    break;
                default:
                    PhysicsScene.Wall(mount.AddChild("wall"), journal, wallAt, new Vector2(4f, 0.1f));
                    break;
            }
            // Every case makes the wall the mount's first child, so it can be fetched here in one
            // way.
            wall = mount.transform.GetChild(0).sceneObject;
        });

        // With 1.5 units between them nothing may be reported yet, so whatever the next frame
        // returns comes from the crossing.
        Assert.Empty(world.Frame(journal));
        var reported = world.Frame(journal, () =>
        {
            switch (crossing)
            {
                case Crossing.WallScrollsWithItsParent:
                    mount.transform.localPosition -= new Vector3(0f, 3f, 0f);
                    break;
                case Crossing.WallMovesByVelocity:
                    // The default case built this wall with a static body, so it is made kinematic
                    // before it gets a velocity. At 180 units per second, a sixtieth of a second
                    // carries it 3 units, from y = 1.5 to −1.5.
                    wall.Body().bodyType = BodyType.Kinematic;
                    wall.Body().velocity = new Vector2(0f, -180f);
                    break;
                default:
                    player.Body().MovePosition(new Vector2(0f, 1.5f));
                    break;
            }
        });

        Assert.Equal(new[] { "player touches wall", "wall touches player" }, reported);
        var contact = Assert.Single(player.Recorder().Contacts);
        Assert.Same(wall, contact.otherObject);
        // The bodiless wall was given no Body, so in that case this line covers a contact that has
        // no other body to name.
        Assert.Equal(wall.GetComponent<Body>(), contact.otherBody);
        Assert.Equal("Path", contact.otherObject.tag);
        // Where they met: the wall's lower face for the rising circle, the circle's top for the falling wall.
        float met = playerMoves ? -0.05f : 0.1f;
        Assert.InRange(contact.point.Y, met - 1e-3f, met + 1e-3f);
        Assert.InRange(contact.point.X, -1e-3f, 1e-3f);
        var back = Assert.Single(wall.Recorder().Contacts);
        Assert.Same(player, back.otherObject);
        // Both sides must be told the same point, not one computed separately for each.
        Assert.Equal(contact.point, back.point);
        // The pair is apart after the crossing, and the wall that moves by velocity only falls
        // farther away, so nothing more is due.
        Assert.Empty(world.Frame(journal));
    }

    /// <summary>A circle of radius 0.25 rises past the right end (x = 1) of a 2 × 0.1 wall at a given clearance.</summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.24f, true)]
    [InlineData(0.26f, false)]
    [InlineData(1f, false)]
    public void PassingBesideAWallTouchesOnlyWithinTheRadius(float clearance, bool touches)
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s =>
        {
            // The circle's centre runs parallel to the wall's end face at the given clearance. At
            // 0.24 it comes within its radius of 0.25, and at 0.26 it stays 0.01 clear.
            player = PhysicsScene.Player(s, journal, new Vector2(1f + clearance, -3f), radius: 0.25f);
            PhysicsScene.Wall(s, "wall", journal, Vector2.Zero, new Vector2(2f, 0.1f));
        });
        world.Frame(journal);
        var reported = world.Frame(journal, () => player.Body().MovePosition(new Vector2(1f + clearance, 3f)));
        // One meeting gives two lines, since the player and the wall each carry a recorder.
        Assert.Equal(touches ? 2 : 0, reported.Count);
    }

    [Fact]
    public void AFirstContactFiresOncePerPairWhileTouchingAndAgainAfterSeparating()
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s =>
        {
            player = PhysicsScene.Player(s, journal, new Vector2(0f, -1f));
            // The floor spans x from −2 to 2 and y from −0.05 to 0.05, so with a radius of 0.1 the
            // player touches it while its centre is less than 0.15 above or below.
            PhysicsScene.Wall(s, "floor", journal, Vector2.Zero, new Vector2(4f, 0.1f));
            // The post's left face is at x = 2.95, so the player touches it once its centre passes
            // x = 2.85.
            PhysicsScene.Wall(s, "post", journal, new Vector2(3f, 0f), new Vector2(0.1f, 4f));
        });
        var body = player.Body();
        List<string> MoveTo(float x, float y) => world.Frame(journal, () => body.MovePosition(new Vector2(x, y)));
        string[] floor = { "player touches floor", "floor touches player" };
        string[] post = { "player touches post", "post touches player" };

        // Coming up from y = −1, the player ends 0.05 from the floor's lower face. The moves after
        // this one stay within reach, so they report nothing new.
        Assert.Equal(floor, MoveTo(0f, -0.1f));
        Assert.Empty(MoveTo(0f, -0.08f));
        Assert.Empty(MoveTo(1.5f, 0f));
        Assert.Empty(world.Frame(journal));
        Assert.Empty(MoveTo(1.9f, -0.12f));
        // Still touching the floor during this move, and newly touching the post.
        Assert.Equal(post, MoveTo(2.9f, -0.12f));
        Assert.Empty(world.Frame(journal));
        // The last move ended 0.9 units past the floor's end, which separated that pair, so coming
        // back counts as a first contact again. Leaving the post adds no line.
        Assert.Equal(floor, MoveTo(1.9f, -0.12f));
        // The move starts in contact and leads away, and a contact that was already reported must
        // not fire again on the way out.
        Assert.Empty(MoveTo(0f, -1f));
        Assert.Empty(world.Frame(journal));
        Assert.Equal(floor, MoveTo(0f, -0.12f));
        // The three reports are the first rise, the return from the post and the last rise.
        Assert.Equal(3, player.Recorder().Contacts.Count(c => c.otherObject.name == "floor"));
    }

    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.35f, false)]
    public void ACircleSweptPastACircleTouchesWithinBothRadii(float offset, bool touches)
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s =>
        {
            // The circles touch when their centres come within 0.1 + 0.2 = 0.3, so an offset of
            // 0.25 meets and 0.35 passes by.
            player = PhysicsScene.Player(s, journal, new Vector2(-1.5f, offset), radius: 0.1f);
            var coin = s.CreateObject("coin");
            coin.Attach(new Body { bodyType = BodyType.Static });
            // The coin has no recorder, so only the player's side is checked.
            coin.Attach(new CircleCollider { radius = 0.2f });
        });
        world.Frame(journal);
        world.Frame(journal, () => player.Body().MovePosition(new Vector2(1.5f, offset)));
        var contacts = player.Recorder().Contacts;
        Assert.Equal(touches ? 1 : 0, contacts.Count);
        if (touches)
        {
            // The length is the distance from the coin's centre at the origin, so the point must
            // lie on the coin's rim. At offset 0.25 the circles first meet with the player at
            // about x = −0.166, which puts the point near (−0.111, 0.167).
            Assert.InRange(contacts[0].point.Length(), 0.2f - 1e-4f, 0.2f + 1e-4f);
            Assert.True(contacts[0].point.X < 0f, "first met on the side it came from");
        }
    }
}
