/*
 * Checks when Awake runs for components made by a template's builder, compared with those added
 * directly. Under a template, waking is held back until the outermost copy is built and placed,
 * then goes through the components in creation order. Probe writes its name, value and world x at
 * the moment it wakes, so the shared list shows both the order and how much was set by then.
 */
using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Engine.Tests;

public class TemplateAwakeTests
{
    [Fact]
    public void CopyWakesOnceBuiltAndPlacedInCreationOrder()
    {
        using var t = new TestWorld();
        var seen = new List<string>();
        var inner = new Template("inner", o =>
        {
            o.Transform.LocalPosition = new Vector3(2, 0, 0);
            var probe = o.AddComponent<Probe>();
            probe.Seen = seen;
            // The outer builder replaces this with 3, so a 30 in the list would mean the inner
            // copy woke too early.
            probe.Value = 30;
        });
        var outer = new Template("root", o =>
        {
            var probe = o.AddComponent<Probe>();
            probe.Seen = seen;
            probe.Value = 1;
            var child = t.World.CreateObject("child", o.Transform);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            var childProbe = child.AddComponent<Probe>();
            childProbe.Seen = seen;
            childProbe.Value = 2;
            // an inner copy wakes with the outer one, after this builder has changed it
            inner.Instantiate(t.World, o.Transform).GetComponent<Probe>()!.Value = 3;
            Assert.Empty(seen);
        });

        outer.Instantiate(t.World, new Vector3(5, 0, 0));

        // World x adds up down the tree: 5 for the root, 5 + 1 for the child and 5 + 2 for the
        // inner copy.
        Assert.Equal(new[] { "root=1 at 5", "child=2 at 6", "inner=3 at 7" }, seen);
    }

    [Fact]
    public void AddComponentOutsideATemplateWakesAtOnce()
    {
        using var t = new TestWorld();

        var probe = t.World.CreateObject("loose").AddComponent<Probe>();

        // Awake ran inside AddComponent, before a caller could set Value or Seen, so the result is
        // read from the probe itself.
        Assert.Equal("loose=0 at 0", probe.AwokeAs);
    }

    [Fact]
    public void AwakeThatCopiesATemplateWakesEachComponentOnce()
    {
        using var t = new TestWorld();
        var seen = new List<string>();
        var inner = new Template("inner", o =>
        {
            var probe = o.AddComponent<Probe>();
            probe.Seen = seen;
            probe.Value = 9;
        });
        var outer = new Template("root", o =>
        {
            var spawner = o.AddComponent<Probe>();
            spawner.Seen = seen;
            spawner.OnAwake = p => p.Instantiate(inner, p.Transform);
            var probe = t.World.CreateObject("second", o.Transform).AddComponent<Probe>();
            probe.Seen = seen;
            probe.Value = 2;
        });

        outer.Instantiate(t.World, Vector3.Zero);

        // The inner copy is made during the root's Awake and wakes within that call, ahead of
        // second, which is still waiting its turn.
        Assert.Equal(new[] { "root=0 at 0", "inner=9 at 0", "second=2 at 0" }, seen);
    }

    private sealed class Probe : Component
    {
        public List<string>? Seen;
        public int Value;
        public Action<Probe>? OnAwake;
        public string? AwokeAs;

        protected override void Awake()
        {
            // Recorded before OnAwake runs, so a spawner is listed ahead of what it spawns.
            AwokeAs = $"{GameObject.Name}={Value} at {Transform.Position.X}";
            Seen?.Add(AwokeAs);
            OnAwake?.Invoke(this);
        }
    }
}
