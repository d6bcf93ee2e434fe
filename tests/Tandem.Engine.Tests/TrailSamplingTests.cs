using System.Numerics;
using Tandem.Engine.Drawing;
using Tandem.Engine.Tweens;

namespace Tandem.Engine.Tests;

/// <summary>
/// Trails are visited only when they can have work; whatever their settings do meanwhile, each frame must
/// still find every trail as if it had looked at all of them.
/// </summary>
public class TrailSamplingTests
{
    private const double Millisecond = 0.001;

    // Far under a frame, over float rounding of positions near a few units.
    private const double Tolerance = 1e-5;

    [Fact]
    public void Every_frame_each_trail_has_dropped_its_expired_points_and_added_its_due_one_through_changes_of_its_settings()
    {
        using var t = new TestWorld(Millisecond);
        var trails = Enumerable.Range(0, 3).Select(_ => Mover(t, 0.05f)).ToList();

        void Run(double seconds)
        {
            var end = t.World.Time.Time + seconds - 1e-9;
            while (t.World.Time.Time < end)
            {
                t.World.Step();
                foreach (var trail in trails.Where(trail => !trail.IsDestroyed))
                {
                    var now = t.World.Time.Time;
                    for (var i = 0; i < trail.PointCount; i++)
                    {
                        Assert.True(now - trail.GetPoint(i).X <= trail.Time + Tolerance, $"a point {now - trail.GetPoint(i).X:0.0000} s old outlived {trail.Time} s");
                    }
                    if (trail.Emitting)
                    {
                        Assert.True(trail.PointCount > 0 && now - trail.GetPoint(trail.PointCount - 1).X < trail.MinVertexInterval + Millisecond + Tolerance,
                            "an emitting trail went longer than its interval without a point");
                    }
                }
            }
        }

        Run(0.2);
        Assert.InRange(trails[0].PointCount, 5, 6);

        trails[0].Emitting = false;
        Run(0.051);
        Assert.Equal(0, trails[0].PointCount);
        Run(0.1);
        trails[0].Emitting = true;
        Run(Millisecond);
        Assert.Equal(1, trails[0].PointCount);

        trails[1].Time = 0.1f;
        trails[2].MinVertexInterval = 0.002;
        Run(0.2);
        Assert.InRange(trails[1].PointCount, 10, 11);
        Assert.InRange(trails[2].PointCount, 25, 26);

        // the others keep their moments when one before them goes
        trails[0].GameObject.Destroy();
        trails[2].Clear();
        Run(Millisecond);
        Assert.Equal(1, trails[2].PointCount);
        trails[1].Time = 0.02f;
        Run(0.2);
        Assert.InRange(trails[1].PointCount, 2, 3);
        Assert.InRange(trails[2].PointCount, 25, 26);
    }

    [Fact]
    public void A_longer_lifetime_brings_back_no_point_that_expired_unread()
    {
        using var t = new TestWorld(Millisecond);
        var trail = Mover(t, 0.05f);
        t.World.StepSeconds(0.2);

        // expired points wait for a read or a full ring, and most of these frames take no point
        for (var frame = 0; frame < 10; frame++)
        {
            t.World.Step();
            trail.Time = 0.1f;
            var now = t.World.Time.Time;
            for (var i = 0; i < trail.PointCount; i++)
            {
                Assert.True(now - trail.GetPoint(i).X <= 0.05 + Tolerance, $"a point {now - trail.GetPoint(i).X:0.0000} s old came back");
            }
            trail.Time = 0.05f;
        }
    }

    [Fact]
    public void A_trail_whose_points_expire_before_its_interval_takes_a_new_one_as_its_last_expires()
    {
        using var t = new TestWorld(Millisecond);
        var trail = Mover(t, 0.004f);
        for (var frame = 0; frame < 100; frame++)
        {
            t.World.Step();
            Assert.Equal(1, trail.PointCount);
        }
    }

    [Fact]
    public void A_ring_that_grows_after_wrapping_round_keeps_its_points_in_order()
    {
        using var t = new TestWorld(Millisecond);
        var trail = Mover(t, 0.2f);
        // a few laps of the ring of 20 live points, so it starts mid-way when the lifetime grows
        t.World.StepSeconds(1.05);
        trail.Time = 1f;
        t.World.StepSeconds(0.9);
        var now = t.World.Time.Time;
        Assert.InRange(trail.PointCount, 100, 111);
        for (var i = 0; i < trail.PointCount; i++)
        {
            // a point's place is the moment it was taken, and each one is its interval after the last
            var x = trail.GetPoint(i).X;
            Assert.True(now - x <= trail.Time + Tolerance, $"a point {now - x:0.0000} s old outlived {trail.Time} s");
            if (i > 0)
            {
                Assert.InRange(x - trail.GetPoint(i - 1).X, 0.01 - Tolerance, 0.011 + Tolerance);
            }
        }
    }

    // an object moving at one unit a second along x, so a point's x is the moment it was taken, with a
    // trail taking a point every 10 ms
    private static TrailRenderer Mover(TestWorld t, float lifetime)
    {
        var obj = t.World.CreateObject("mover");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = lifetime;
        trail.MinVertexInterval = 0.01;
        trail.MinVertexDistance = 0.001f;
        obj.Transform.MoveTo(new Vector3(1000, 0, 0), 1000).SetEase(Ease.Linear);
        return trail;
    }
}
