/*
 * Each test attaches a filled Holder to a template built outside the world, spawns a copy and
 * compares the two holders' fields by identity. Together they cover the three outcomes for a
 * reference field: redirected, shared or refused.
 */
using System.Numerics;
using Korvale.Engine;

namespace Korvale.Tests.Engine;

/// <summary>What a copy does with a component's reference fields: references into the template
/// go to the copy's own objects, others stay; a collection it cannot redirect stops the copy.</summary>
public class CopyFieldTests
{
    /// <summary>
    /// Holds one field of each kind the copy treats differently: an array it can rebuild, a list of
    /// objects, and a dictionary holding no objects at all.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject[] Inside = Array.Empty<SceneObject>();
        public List<SceneObject> Listed = new();
        public Dictionary<string, int> Counts = new();
    }

    [Fact]
    public void AnArrayIntoTheTemplateIsCopiedAndRedirectedAndTheTemplateKeepsItsOwn()
    {
        var template = new SceneObject("t");
        var child = template.AddChild("child");
        var outside = new SceneObject("outside");
        // The template's holder is kept to show at the end that redirecting wrote to a new array
        // and not into this one.
        var holder = (Holder)template.Attach(new Holder { Inside = new[] { child, outside } });
        var world = TestWorld.Start(_ => { });

        var copy = world.Spawn(template, Vector3.Zero).GetComponent<Holder>()!;

        Assert.Same(copy.sceneObject.transform.GetChild(0).sceneObject, copy.Inside[0]);
        Assert.Same(outside, copy.Inside[1]);
        Assert.Same(child, holder.Inside[0]);
    }

    [Fact]
    public void AListOfObjectsOutsideTheTemplateIsShared()
    {
        var pool = new List<SceneObject> { new("pooled") };
        var template = new SceneObject("t");
        template.Attach(new Holder { Listed = pool, Counts = new() { ["a"] = 1 } });
        var world = TestWorld.Start(_ => { });

        var copy = world.Spawn(template, Vector3.Zero).GetComponent<Holder>()!;

        // The copy holds the very same list, so an object added through one holder is seen by the
        // other.
        Assert.Same(pool, copy.Listed);
        Assert.Equal(1, copy.Counts["a"]);
    }

    [Fact]
    public void AListHoldingTheTemplatesOwnObjectsStopsTheCopyNamingTheField()
    {
        var template = new SceneObject("t");
        var child = template.AddChild("child");
        template.Attach(new Holder { Listed = new() { child } });
        var world = TestWorld.Start(_ => { });

        // Sharing this list would leave the copy pointing at the template's child, so the spawn
        // throws instead.
        var e = Assert.Throws<InvalidOperationException>(() => world.Spawn(template, Vector3.Zero));

        Assert.Contains("Holder.Listed", e.Message);
        // The failed copy left nothing behind and the next copy works.
        template.GetComponent<Holder>()!.Listed = new();
        world.Spawn(template, Vector3.Zero);
        // A half-made copy left by the failed spawn would be a second root named "t".
        Assert.Single(world.Roots, r => r.name == "t");
    }
}
