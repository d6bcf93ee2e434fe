/*
 * Pins down the order in which a world calls its components, and how objects are created,
 * destroyed, switched off and built from templates. Most tests give Recorder components one shared
 * list of events, step the world and compare the list with the exact expected order. A Recorder's
 * OnUpdate hook lets a test create or destroy objects in the middle of a step.
 */
using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void StartRunsOnceBeforeFirstUpdateInCreationOrder()
    {
        using var t = new TestWorld();
        var events = new List<string>();
        t.World.CreateObject("a").AddComponent<Recorder>().Events = events;
        t.World.CreateObject("b").AddComponent<Recorder>().Events = events;

        t.World.StepFrames(2);

        Assert.Equal(new[] { "Start a", "Start b", "Update a", "Update b", "Update a", "Update b" }, events);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var t = new TestWorld();
        var events = new List<string>();
        var spawner = t.World.CreateObject("spawner").AddComponent<Recorder>();
        spawner.Events = events;
        spawner.OnUpdate = () =>
        {
            // The hook removes itself first, so that the second frame does not spawn another
            // object.
            spawner.OnUpdate = null;
            t.World.CreateObject("late").AddComponent<Recorder>().Events = events;
        };

        t.World.StepFrames(2);

        // The new object misses the rest of the frame that created it. In the next frame its Start
        // comes before any Update, even that of the older spawner.
        Assert.Equal(new[] { "Start spawner", "Update spawner", "Start late", "Update spawner", "Update late" }, events);
    }

    [Fact]
    public void DestroyedObjectIsNoneAtOnceAndOnDestroyRunsAtEndOfStep()
    {
        using var t = new TestWorld();
        var events = new List<string>();
        var a = t.World.CreateObject("a").AddComponent<Recorder>();
        var b = t.World.CreateObject("b");
        var child = t.World.CreateObject("child", b.Transform);
        a.Events = events;
        b.AddComponent<Recorder>().Events = events;
        child.AddComponent<Recorder>().Events = events;
        t.World.Step();
        // The step before this got the starts and first updates out of the way, so the list holds
        // just what the next step does.
        events.Clear();
        // Both flags begin as true, so the test fails if the hook never runs.
        var existsRightAfter = true;
        var childExists = true;
        a.OnUpdate = () =>
        {
            a.OnUpdate = null;
            // Object a updates before b, so b and its child are destroyed before their turn. They
            // get no Update in this step, and their destroy events follow once the updates are
            // over, parent before child.
            b.Destroy();
            existsRightAfter = b.Exists();
            childExists = child.Exists();
            events.Add("destroy requested");
        };

        t.World.Step();

        Assert.False(existsRightAfter);
        Assert.False(childExists);
        Assert.Equal(new[] { "Update a", "destroy requested", "Destroy b", "Destroy child" }, events);
        Assert.Null(t.World.Find("b"));
        // Exists can be called on a null reference and answers false, so callers need no null
        // check first.
        Assert.False(((GameObject?)null).Exists());
    }

    [Fact]
    public void DisposedWorldLeavesNoObjectAliveAndRunsNoCallbacks()
    {
        var events = new List<string>();
        Recorder kept;
        GameObject child;
        using (var t = new TestWorld())
        {
            kept = t.World.CreateObject("manager").AddComponent<Recorder>();
            kept.Events = events;
            child = t.World.CreateObject("child", kept.Transform);
            t.World.Step();
            // Cleared while the world is still alive, so anything in the list afterwards would
            // come from disposing it. Even the destroy events must stay away then, unlike after
            // Destroy.
            events.Clear();
        }

        Assert.False(kept.Exists());
        Assert.False(child.Exists());
        Assert.Empty(events);
    }

    [Fact]
    public void InactiveObjectGetsNoUpdates()
    {
        using var t = new TestWorld();
        var events = new List<string>();
        var parent = t.World.CreateObject("parent");
        t.World.CreateObject("c", parent.Transform).AddComponent<Recorder>().Events = events;
        // Only the parent is switched off, and the child goes silent with it. The child's Start is
        // held back as well, and runs in the first step after the parent is active again.
        parent.SetActive(false);

        t.World.StepFrames(3);
        Assert.Empty(events);

        parent.SetActive(true);
        t.World.Step();
        Assert.Equal(new[] { "Start c", "Update c" }, events);
    }

    [Fact]
    public void TemplateAsChildKeepsLocalPlacementAndAtWorldPositionHasNoParent()
    {
        using var t = new TestWorld();
        // The action builds the content of an instance: a local position and one inner object.
        var template = new Template("note", o =>
        {
            o.Transform.LocalPosition = new Vector3(1, 2, 0);
            t.World.CreateObject("inner", o.Transform);
        });
        var parent = t.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var asChild = template.Instantiate(t.World, parent.Transform);
        // The given point replaces the position (1, 2, 0) that the template sets, whereas the
        // child above keeps it and ends up at 10 + 1 = 11 on the x axis.
        var atPoint = template.Instantiate(t.World, new Vector3(-3, 4, 0));

        Assert.Equal(new Vector3(1, 2, 0), asChild.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 0), asChild.Transform.Position);
        Assert.Null(atPoint.Transform.Parent);
        Assert.Equal(new Vector3(-3, 4, 0), atPoint.Transform.Position);
        Assert.Single(atPoint.Transform.Children);
        // Instances must not share inner objects, or changing one would change the other.
        Assert.NotSame(asChild.Transform.Children[0], atPoint.Transform.Children[0]);
    }
}
