using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

/// <summary>
/// Copies of one template share its compiled shape, and a destroyed copy's world buffers serve the
/// next copy: none of that may show. A copy touches where it stands, with its own parts.
/// </summary>
public class CopiedShapeTests
{
    /// <summary>A wall template: one 4 × 0.2 polygon part around its origin (or two, side by side).</summary>
    private static SceneObject WallTemplate(List<string> journal, string name, bool twoParts = false)
    {
        var t = new SceneObject(name) { tag = "Path" };
        t.Attach(new Body { bodyType = BodyType.Static });
        var walls = new PolygonCollider();
        t.Attach(walls);
        walls.AddConvex(new(-2f, -0.1f), new(2f, -0.1f), new(2f, 0.1f), new(-2f, 0.1f));
        if (twoParts)
        {
            walls.AddConvex(new(2f, -0.1f), new(6f, -0.1f), new(6f, 0.1f), new(2f, 0.1f));
        }
        t.Attach(new ContactRecorder { Journal = journal });
        return t;
    }

    private static List<string> Cross(World world, List<string> journal, SceneObject player, float x)
    {
        // Teleport below the walls' line, then sweep up across it and back down.
        player.Body().Teleport(new Vector2(x, -1f));
        world.Frame(journal);
        var up = world.Frame(journal, () => player.Body().MovePosition(new Vector2(x, 1f)));
        world.Frame(journal, () => player.Body().MovePosition(new Vector2(x, -1f)));
        return up.Where(l => l.StartsWith("player", StringComparison.Ordinal)).ToList();
    }

    /// <summary>Copy A stands at x = 0 and is destroyed; copy B (of the same template or of
    /// another of the same size, so it takes A's buffers) stands at x = 10.</summary>
    [Theory]
    [InlineData(false, 0f, new string[0])]
    [InlineData(false, 10f, new[] { "player touches b" })]
    [InlineData(true, 0f, new string[0])]
    [InlineData(true, 10f, new[] { "player touches other" })]
    public void ACopyMadeAfterAnotherWasDestroyedTouchesOnlyWhereItStands(bool otherTemplate, float crossAt, string[] expected)
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s => player = PhysicsScene.Player(s, journal, new Vector2(30f, -1f)));
        var a = WallTemplate(journal, "b");
        var b = otherTemplate ? WallTemplate(journal, "other") : a;

        var first = world.Spawn(a, Vector3.Zero);
        Assert.Equal(new[] { "player touches b" }, Cross(world, journal, player, 0f));
        world.Destroy(first);
        world.Frame(journal);
        world.Spawn(b, new Vector3(10f, 0f, 0f));

        Assert.Equal(expected, Cross(world, journal, player, crossAt));
    }

    /// <summary>Two copies stand at the same place; a part is added to one of them, or to the template.</summary>
    [Theory]
    [InlineData("first", new[] { "player touches first" }, new string[0])]
    [InlineData("template", new string[0], new[] { "player touches later" })]
    public void APartAddedLaterBelongsToTheColliderItWasAddedTo(string addedTo, string[] copiesTouched, string[] laterTouched)
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s => player = PhysicsScene.Player(s, journal, new Vector2(30f, -1f)));
        var template = WallTemplate(journal, "wall");
        var first = world.Spawn(template, Vector3.Zero);
        first.name = "first";
        var second = world.Spawn(template, Vector3.Zero);
        second.name = "second";
        world.Frame(journal);

        var target = addedTo == "first" ? first : template;
        target.GetComponent<PolygonCollider>()!.AddConvex(new(4f, -0.1f), new(6f, -0.1f), new(6f, 0.1f), new(4f, 0.1f));
        var later = world.Spawn(template, new Vector3(0f, 20f, 0f));
        later.name = "later";

        Assert.Equal(copiesTouched, Cross(world, journal, player, 5f));
        Assert.Equal(new[] { "player touches first", "player touches second" }, Cross(world, journal, player, 0f));
        player.Body().Teleport(new Vector2(5f, 19f));
        world.Frame(journal);
        var up = world.Frame(journal, () => player.Body().MovePosition(new Vector2(5f, 21f)));
        Assert.Equal(laterTouched, up.Where(l => l.StartsWith("player", StringComparison.Ordinal)));
    }

    [Fact]
    public void APieceOfTwoPartsStillTouchesWithBothAfterItsBuffersWereReused()
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s => player = PhysicsScene.Player(s, journal, new Vector2(30f, -1f)));
        var template = WallTemplate(journal, "wide", twoParts: true);
        for (int i = 0; i < 3; i++)
        {
            var copy = world.Spawn(template, new Vector3(i * 20f, 0f, 0f));
            Assert.Equal(new[] { "player touches wide" }, Cross(world, journal, player, i * 20f + 4f));
            Assert.Equal(new[] { "player touches wide" }, Cross(world, journal, player, i * 20f - 1f));
            world.Destroy(copy);
            world.Frame(journal);
        }
    }
}
