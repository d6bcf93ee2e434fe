/*
 * Checks that a time scale of 0 stops whatever runs on engine time while frames and unscaled time
 * go on, and that a timer then resumes where it stopped. One object carries a tween, a timer and a
 * component counting its calls; their state is noted before the freeze and compared after it.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Physics;
using Tandem.Engine.Tweens;

namespace Tandem.Engine.Tests;

public class TimeScaleTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        public int FixedSteps;

        protected override void Update() => Updates++;

        protected override void FixedUpdate() => FixedSteps++;
    }

    [Fact]
    public void TimeScaleZeroFreezesEngineTimeTweensTimersAndFixedStepsWhileUpdatesGoOn()
    {
        using var t = new TestWorld(0.01);
        var obj = t.World.CreateObject("o");
        var counter = obj.AddComponent<Counter>();
        obj.AddComponent<CircleCollider>().Radius = 1;
        new Sequence(obj).Append(obj.Transform.ScaleTo(2, 1).SetEase(Ease.Linear));
        var fired = 0;
        // Frozen at 0.25 s, it has 0.25 s left; counting unscaled time, it would fire during the
        // pause.
        t.World.StartTimer(() => fired++, 0.5, owner: obj);
        t.World.StepSeconds(0.25);
        var (time, scale, steps) = (t.World.Time.Time, obj.Transform.LocalScale.X, counter.FixedSteps);

        t.World.Time.TimeScale = 0;
        var updates = counter.Updates;
        t.World.StepSeconds(2);

        Assert.Equal(time, t.World.Time.Time);
        Assert.Equal(scale, obj.Transform.LocalScale.X);
        Assert.Equal(steps, counter.FixedSteps);
        Assert.Equal(0, fired);
        // 2 s at 0.01 s a frame.
        Assert.Equal(200, counter.Updates - updates);
        Assert.Equal(2.25, t.World.Time.UnscaledTime, 6);

        t.World.Time.TimeScale = 1;
        t.World.StepSeconds(0.5);
        Assert.Equal(1, fired);
        Assert.Equal(time + 0.5, t.World.Time.Time, 6);
    }
}
