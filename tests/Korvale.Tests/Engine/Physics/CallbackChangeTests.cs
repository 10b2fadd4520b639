using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine.Physics;

public class CallbackChangeTests
{
    public enum Change
    {
        DestroyPlayer,
        DestroyWall,
        DeactivatePlayer,
        DeactivateWall,
    }

    /// <summary>
    /// The player jumps across two thin walls into a trigger in one frame, and changes the scene on
    /// its first contact; reports for what was removed are skipped from then on.
    /// </summary>
    [Theory]
    [InlineData(Change.DestroyPlayer)]
    [InlineData(Change.DestroyWall)]
    [InlineData(Change.DeactivatePlayer)]
    [InlineData(Change.DeactivateWall)]
    public void ChangesMadeInsideAContactCallbackSkipWhatWasRemoved(Change change)
    {
        var journal = new List<string>();
        SceneObject player = null!;
        var world = TestWorld.Start(s =>
        {
            player = PhysicsScene.Player(s, journal, new Vector2(0f, -1.5f));
            PhysicsScene.Wall(s, "near", journal, Vector2.Zero, new Vector2(4f, 0.1f));
            PhysicsScene.Wall(s, "far", journal, new Vector2(0f, 1f), new Vector2(4f, 0.1f));
            PhysicsScene.Trigger(s, journal, new Vector2(0f, 2.5f), new Vector2(4f, 0.5f));
        });
        bool onPlayer = change is Change.DestroyPlayer or Change.DeactivatePlayer;
        player.Recorder().OnContactAction = (r, contact) =>
        {
            if (r.Contacts.Count > 1)
            {
                return;
            }
            var target = onPlayer ? r.sceneObject : contact.otherObject;
            if (change is Change.DestroyPlayer or Change.DestroyWall)
            {
                r.Destroy(target);
            }
            else
            {
                target.SetActive(false);
            }
        };
        world.Frame(journal);

        var reported = world.Frame(journal, () => player.Body().MovePosition(new Vector2(0f, 2.5f)));

        if (onPlayer)
        {
            Assert.Equal(new[] { "player touches near", "near touches player", "far touches player" }, reported);
            // Walls sweeping over the place where the player was (inside the trigger) find only the trigger.
            foreach (var name in new[] { "near", "far" })
            {
                var wall = world.FindObject(name)!;
                Assert.Equal(new[] { $"trigger enters {name}", $"{name} enters trigger" },
                    world.Frame(journal, () => wall.transform.localPosition = new Vector3(0f, 2.5f, 0f)));
            }
        }
        else
        {
            Assert.Equal(new[]
            {
                "player touches near", "player touches far", "far touches player",
                "trigger enters player", "player enters trigger",
            }, reported);
            Assert.Empty(world.Frame(journal));
            // Back down across both places: only the wall that is left answers.
            Assert.Equal(new[] { "player touches far", "far touches player" },
                world.Frame(journal, () => player.Body().MovePosition(new Vector2(0f, -1.5f))));
        }
    }

    /// <summary>
    /// A path collector: pieces scroll down into a trigger, which destroys each entering piece and
    /// spawns a new one at the top, all inside its entry callback.
    /// </summary>
    [Fact]
    public void ATriggerCallbackCanDestroyTheEnteringBodyAndSpawnAnother()
    {
        var journal = new List<string>();
        var template = new SceneObject("piece");
        PhysicsScene.Wall(template, journal, Vector2.Zero, new Vector2(2f, 0.5f));
        SceneObject path = null!, collector = null!;
        int spawned = 0;
        var world = TestWorld.Start(s =>
        {
            path = s.CreateObject("path");
            collector = PhysicsScene.Trigger(s, journal, new Vector2(0f, -8f), new Vector2(20f, 1f));
        });
        void SpawnAtTop()
        {
            var piece = world.Spawn(template, path.transform);
            piece.name = $"piece {++spawned}";
            piece.transform.position = new Vector3(0f, 5f, 0f);
        }
        collector.Recorder().OnEntryAction = (r, other) =>
        {
            r.Destroy(other.attachedBody!.sceneObject);
            SpawnAtTop();
        };
        SpawnAtTop();

        for (int i = 0; i < 200; i++)
        {
            world.Frame(journal, () => path.transform.localPosition -= new Vector3(0f, 0.5f, 0f));
        }

        Assert.True(spawned > 5, $"only {spawned} pieces spawned");
        var expected = Enumerable.Range(1, spawned - 1).Select(n => $"trigger enters piece {n}");
        Assert.Equal(expected, journal);
        Assert.Equal(1, path.transform.childCount);
    }
}
