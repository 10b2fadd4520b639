/*
 * Plays thousands of seeded random jumps through the engine and compares each result with a
 * distance found by sampling the same motion densely. A case first yields its expected answer from
 * the sampled least distance; the world then plays it in three frames: player parked far away,
 * player at its start, and the jump itself. One world, player and mount serve all cases, while the
 * wall is replaced for each.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

public class SweepOracleTests
{
    /// <summary>
    /// Half-width of the zone around the radius in which a case is too close to call. For a radius
    /// of 0.1, least distances from 0.099 to 0.101 are skipped.
    /// </summary>
    private const double Band = 1e-3;

    [Fact]
    public void RandomJumpsAgainstMovingTurningWallsAgreeWithDenseSampling()
    {
        var rng = new Random(4711);
        var journal = new List<string>();
        SceneObject player = null!, mount = null!;
        var world = TestWorld.Start(s =>
        {
            player = PhysicsScene.Player(s, journal, new Vector2(100f, 100f));
            mount = s.CreateObject("mount");
        });
        var body = player.Body();
        var circle = player.GetComponent<CircleCollider>()!;
        SceneObject? wall = null;
        int touching = 0, apart = 0, skipped = 0;
        var wrong = new List<string>();
        for (int n = 0; n < 10_000; n++)
        {
            var c = JumpCase.Random(rng);
            var (start, least) = c.Sample(exactBelow: c.Radius + 2 * Band, stopBelow: c.Radius - 2 * Band);
            // A case that starts in contact, or nearly so, says nothing about the sweep, so it is
            // dropped along with the borderline ones. After this, the player must be clear at its
            // start.
            if (start <= c.Radius + Band || Math.Abs(least - c.Radius) <= Band)
            {
                skipped++;
                continue;
            }
            bool expected = least < c.Radius;

            // A fresh wall at its first pose, with the player far away; then the player at its start.
            if (wall != null)
            {
                world.Destroy(wall);
            }
            wall = mount.AddChild("wall");
            wall.transform.localPosition = new Vector3(c.Offset, 0f);
            wall.transform.localRotation = c.Turn;
            wall.transform.localScale = new Vector3(c.Scale, 1f);
            wall.Attach(new Body());
            var shape = (PolygonCollider)wall.Attach(new PolygonCollider());
            foreach (var part in c.Parts)
            {
                shape.AddConvex(part);
            }
            wall.Attach(new ContactRecorder { Journal = journal });
            mount.transform.localPosition = new Vector3(c.P0, 0f);
            mount.transform.localRotation = c.Theta0;
            circle.radius = c.Radius;
            // The player still stands where the last case left it, so it is moved away before the
            // new wall is stepped. This frame's reports are ignored.
            world.Frame(journal, () => body.Teleport(new Vector2(100f, 100f)));
            // Anything reported here is an error, because the skip above removed the cases that
            // touch at the start.
            var atRest = world.Frame(journal, () => body.Teleport(c.C0));

            // The jump: the wall moves and turns with its mount while the player moves.
            var jump = world.Frame(journal, () =>
            {
                mount.transform.localPosition = new Vector3(c.P1, 0f);
                mount.transform.localRotation = c.Theta1;
                body.MovePosition(c.C1);
            });

            bool reported = jump.Count > 0;
            if (atRest.Count > 0 || reported != expected)
            {
                wrong.Add($"{(expected ? "missed" : atRest.Count > 0 ? "false at rest" : "false")} (least {least:F5}): {c}");
            }
            if (expected)
            {
                touching++;
            }
            else
            {
                apart++;
            }
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} wrong of {touching + apart}:\n{string.Join("\n", wrong.Take(5))}");
        // Guards against a one-sided sample: the three counts add up to 10,000, and agreement
        // would prove little if nearly all cases touched, missed or were skipped.
        Assert.True(touching > 2_000 && apart > 2_000 && skipped < 1_000, $"touching {touching}, apart {apart}, skipped {skipped}");
    }
}
