using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Physics;

namespace Tandem.Engine.Tests;

public class TriggerTests
{
    private static (GameObject Obj, Recorder Rec) Circle(TestWorld t, string name, float x, float radius, List<string> events)
    {
        var obj = t.World.CreateObject(name);
        obj.Transform.LocalPosition = new Vector3(x, 0, 0);
        obj.AddComponent<CircleCollider>().Radius = radius;
        var rec = obj.AddComponent<Recorder>();
        rec.Events = events;
        return (obj, rec);
    }

    [Fact]
    public void ContactBeginsOnceAndEndsOnce()
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (mover, _) = Circle(t, "mover", -3, 0.5f, events);
        Circle(t, "station", 0, 0.5f, events);
        t.World.Step();
        events.Clear();

        for (var i = 0; i < 600; i++)
        {
            mover.Transform.LocalPosition += new Vector3(0.01f, 0, 0);
            t.World.Step();
        }

        var contacts = events.Where(e => e.StartsWith("Enter") || e.StartsWith("Exit")).ToList();
        Assert.Equal(new[] { "Enter mover<-station", "Enter station<-mover", "Exit mover<-station", "Exit station<-mover" }, contacts);
    }

    [Fact]
    public void ContactRadiusScalesWithWorldScale()
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (a, _) = Circle(t, "a", 0, 0.5f, events);
        Circle(t, "b", 1.5f, 0.5f, events);
        t.World.Step();
        Assert.DoesNotContain(events, e => e.StartsWith("Enter"));

        a.Transform.SetUniformScale(2.5f);
        t.World.Step();

        Assert.Contains("Enter a<-b", events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DestroyedOrDeactivatedObjectGivesNoEndContact(bool destroy)
    {
        using var t = new TestWorld(0.01);
        var events = new List<string>();
        var (bullet, _) = Circle(t, "bullet", 0, 0.5f, events);
        Circle(t, "note", 0.2f, 0.5f, events);
        t.World.Step();
        Assert.Contains("Enter note<-bullet", events);

        if (destroy)
        {
            bullet.Destroy();
        }
        else
        {
            bullet.SetActive(false);
        }
        t.World.StepFrames(3);

        Assert.DoesNotContain(events, e => e.StartsWith("Exit"));
    }
}
