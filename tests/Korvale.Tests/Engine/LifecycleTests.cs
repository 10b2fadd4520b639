/*
 * Pins down the order in which a world creates, enables, steps, disables and destroys scene
 * objects, and how copies relate to their template. Most tests attach Probe components that write
 * labelled lines to one shared list, step the world with Frames, and compare the whole list, so a
 * missing, extra or misplaced call fails. Clearing the list between steps limits a comparison to
 * what happened since. The template test compares object references and colours instead.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void SceneStartCreatesEverythingBeforeAnyFirstFrameStep()
    {
        var journal = new List<string>();
        var world = TestWorld.Start(s =>
        {
            s.CreateObject("a").Attach(new Probe { Journal = journal, Label = "a" });
            var b = s.CreateObject("b");
            b.Attach(new Probe { Journal = journal, Label = "b" });
            b.AddChild("c").Attach(new Probe { Journal = journal, Label = "c" });
        });
        Assert.Equal(new[] { "create a", "enable a", "create b", "enable b", "create c", "enable c" }, journal);
        world.Frames(2);
        // The list was not cleared, so the start lines come again. In the first frame all three
        // first calls precede any frame call; the second frame adds frame calls only.
        Assert.Equal(new[]
        {
            "create a", "enable a", "create b", "enable b", "create c", "enable c",
            "first a", "first b", "first c", "frame a", "frame b", "frame c",
            "frame a", "frame b", "frame c",
        }, journal);
    }

    [Fact]
    public void SpawnedCopyIsCreatedAndEnabledInsideTheSpawnCallAndStartsNextFrame()
    {
        var journal = new List<string>();
        var template = new SceneObject("t");
        template.Attach(new Probe { Journal = journal, Label = "copy" });
        World world = null!;
        world = TestWorld.Start(s =>
        {
            s.CreateObject("spawner").Attach(new Probe
            {
                Journal = journal,
                Label = "spawner",
                OnFrameAction = p =>
                {
                    // The first frame after the start has count 1, so the spawn happens once
                    // although the action runs in both frames.
                    if (p.world.Time.frameCount == 1)
                    {
                        journal.Add("before spawn");
                        // The lines around this call show that create and enable run before Spawn
                        // returns. The copy's first and frame calls wait for the next frame, where
                        // its first call comes ahead of the spawner's frame call.
                        p.world.Spawn(template, Vector3.Zero);
                        journal.Add("after spawn");
                    }
                },
            });
        });
        journal.Clear();
        world.Frames(2);
        Assert.Equal(new[]
        {
            "first spawner", "frame spawner", "before spawn", "create copy", "enable copy", "after spawn",
            "first copy", "frame spawner", "frame copy",
        }, journal);
    }

    [Fact]
    public void DestroyRequestCountsAtOnceAndRemovesTheTreeAtTheEndOfTheFrame()
    {
        var journal = new List<string>();
        SceneObject victim = null!, child = null!;
        Probe killer = null!;
        var world = TestWorld.Start(s =>
        {
            killer = new Probe { Journal = journal, Label = "killer" };
            s.CreateObject("killer").Attach(killer);
            victim = s.CreateObject("victim");
            victim.Attach(new Probe { Journal = journal, Label = "victim" });
            child = victim.AddChild("child");
            child.Attach(new Probe { Journal = journal, Label = "child" });
        });
        world.Frames(1);
        journal.Clear();
        // Set only after a full frame, so the first calls are already over and cleared from the
        // list.
        killer.OnFrameAction = p =>
        {
            p.world.Destroy(victim);
            // The last value is True when the lookup returns null: the child can no longer be
            // found by name although its teardown has not run yet.
            journal.Add($"requested: {victim.IsDestroyed} {child.IsDestroyed} present: {p.world.FindObject("child") == null}");
            p.OnFrameAction = null;
        };
        world.Frames(1);
        // The killer was created first and so steps first; victim and child then log no frame
        // call. Teardown goes child before parent, with disable before destroy on each.
        Assert.Equal(new[] { "frame killer", "requested: True True present: True", "disable child", "destroy child", "disable victim", "destroy victim" }, journal);
        Assert.DoesNotContain(victim, world.Roots);
        journal.Clear();
        world.Frames(1);
        Assert.Equal(new[] { "frame killer" }, journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesThem()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        var world = TestWorld.Start(s =>
        {
            parent = s.CreateObject("p");
            var child = parent.AddChild("c");
            child.Attach(new Probe { Journal = journal, Label = "c" });
            var hidden = parent.AddChild("h");
            // Its own inactive state must outlast the parent being switched off and on, so no line
            // from h may appear below.
            hidden.SetActive(false);
            hidden.Attach(new Probe { Journal = journal, Label = "h" });
        });
        world.Frames(1);
        journal.Clear();
        parent.SetActive(false);
        world.Frames(1);
        parent.SetActive(true);
        world.Frames(1);
        // The frame with the parent inactive adds nothing, and reactivation brings enable without
        // a second first call.
        Assert.Equal(new[] { "disable c", "enable c", "frame c" }, journal);
    }

    [Fact]
    public void TemplateChangeReachesLaterCopiesOnly()
    {
        var template = new SceneObject("piece");
        var sr = template.AddComponent<SpriteRenderer>();
        sr.color = new Color32(10, 20, 30, 255);
        var edge = template.AddChild("edge");
        edge.AddComponent<SpriteRenderer>();
        var link = template.Attach(new Linker()) as Linker;
        link!.Target = edge.transform;
        link.Outside = sr; // a reference into the template itself is redirected too

        var world = TestWorld.Start(_ => { });
        var first = world.Spawn(template, Vector3.Zero);
        // Changed between the two spawns: the first copy must keep 10, 20, 30 and the second must
        // take 200, 100, 50.
        sr.color = new Color32(200, 100, 50, 255);
        var second = world.Spawn(template, Vector3.One);

        Assert.Equal(new Color32(10, 20, 30, 255), first.GetComponent<SpriteRenderer>()!.color);
        Assert.Equal(new Color32(200, 100, 50, 255), second.GetComponent<SpriteRenderer>()!.color);
        var l1 = first.GetComponent<Linker>()!;
        // References to the template's own child and renderer must arrive as the copy's own child
        // and renderer, or copies would act on the template.
        Assert.Same(first.transform.GetChild(0), l1.Target);
        Assert.Same(first.GetComponent<SpriteRenderer>(), l1.Outside);
        // Spawning leaves the template outside the world and its hierarchy unchanged.
        Assert.Null(template.world);
        Assert.Equal(1, template.transform.childCount);
    }

    private sealed class Linker : Component
    {
        public Transform? Target;
        public SpriteRenderer? Outside;
    }
}
