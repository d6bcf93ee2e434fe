/*
 * Guards against allocation per frame: it fills a world with a thousand moving objects, lets it
 * run until the buffers have grown, then measures the bytes allocated over 60 more frames and
 * expects zero. Objects, tweens, timer, task and touch are set up before the measurement, since
 * creating them allocates.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Physics;
using Tandem.Engine.Tweens;

namespace Tandem.Engine.Tests;

public class SteadyStateAllocationTests
{
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalRotation += 20f * Time.DeltaTimeF;
    }

    [Fact]
    public void FramesWithManyTweensTriggersAndTrailsAllocateNothing()
    {
        using var t = new TestWorld();
        for (var i = 0; i < 1000; i++)
        {
            var obj = t.World.CreateObject("note");
            // A grid 40 wide, with rows counted by integer division. At 0.25 spacing and radius
            // 0.2 neighbouring circles overlap.
            var home = new Vector3(i % 40 * 0.25f - 5, i / 40 * 0.25f - 3, 0);
            obj.Transform.LocalPosition = home;
            obj.AddComponent<CircleCollider>().Radius = 0.2f;
            obj.AddComponent<Spinner>();
            var trail = obj.AddComponent<TrailRenderer>();
            trail.Time = 0.5f;
            // The tweens last 100 s or more, far longer than the run, so none of them ends while
            // measuring.
            new Sequence(obj).Append(obj.Transform.ScaleTo(2, 100)).Append(obj.Transform.ScaleTo(0, 100));
            new Sequence(obj).Append(trail.WidthsTo(1, 0.5f, 200));
            if (i % 2 == 0)
            {
                var path = new[] { home, home + new Vector3(1, 1, 0), home + new Vector3(2, 0, 0) };
                obj.Transform.LocalPath(path, 200).SetEase(Ease.Linear);
            }
        }
        // a few catchers on their own layer, tested directly against the many rather than on the grid
        for (var i = 0; i < 3; i++)
        {
            var catcher = t.World.CreateObject("catcher").AddComponent<CircleCollider>();
            catcher.Transform.LocalPosition = new Vector3(i * 2f - 2, 0, 0);
            (catcher.Layer, catcher.Mask, catcher.Radius) = (1, 1u, 0.5f);
        }
        var ticks = 0;
        var clock = t.World.CreateObject("clock");
        clock.AddComponent<UI.Label>().Text = "0:00";
        t.World.StartTimer(() => ticks++, 0.5, 0.5, clock);
        t.World.StartTask(Forever(), clock);
        t.Platform.ScriptedInput.TouchBegin(0, new Vector2(100, 100));
        // warm up: buffers grow to their steady size (trails fill their lifetime)
        t.World.StepSeconds(2);

        // Only the current thread is counted, so work on other threads does not disturb the
        // number. The checks come after the second reading because they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.World.StepFrames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Four ticks fit into the two warm-up seconds, so a fifth shows that the timer also fired
        // while measuring.
        Assert.True(ticks > 4);
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true)
        {
            // Yielding null boxes nothing, so the iterator itself allocates nothing when it is
            // resumed.
            yield return null;
        }
    }
}
