/*
 * Plays tweens and sequences in worlds with a fixed step and checks the values they have reached
 * at chosen times, along with whether their completion callbacks ran. Tweens start by being
 * created on a transform or a trail, and move on as the world is stepped. Where no ease is set
 * they follow OutQuad, so tests that read a value part of the way mostly ask for a linear one.
 */
using System.Numerics;
using Tandem.Engine.Drawing;
using Tandem.Engine.Tweens;

namespace Tandem.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void SequencePlaysAppendedTweensInTurnAndCompletes()
    {
        using var t = new TestWorld(0.25);
        var obj = t.World.CreateObject("o");
        obj.Transform.SetUniformScale(0);
        var done = 0;
        var sequence = new Sequence(obj)
            .Append(obj.Transform.ScaleTo(2, 1))
            .Append(obj.Transform.ScaleTo(0, 1))
            .OnComplete(() => done++);

        t.World.StepSeconds(1);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 4);
        t.World.StepSeconds(0.5);
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 4); // OutQuad: 2 - 2 * 0.75
        // Twice the time that is left, so a second completion would show in the count.
        t.World.StepSeconds(1);

        Assert.Equal(0f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(1, done);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KilledSequenceStopsWhereItStandsAndNeverCompletes()
    {
        using var t = new TestWorld(0.25);
        var obj = t.World.CreateObject("o");
        var completed = false;
        var points = new[] { Vector3.Zero, new Vector3(4, 0, 0) };
        var sequence = new Sequence(obj).Append(obj.Transform.LocalPath(points, 2).SetEase(Ease.Linear));
        sequence.OnComplete(() => completed = true);

        t.World.StepSeconds(1);
        // Half of the 2 seconds have passed, so the object stays at 2 of 4 units; the 3 seconds
        // that follow would be ample to finish.
        sequence.Kill();
        t.World.StepSeconds(3);

        Assert.Equal(2f, obj.Transform.LocalPosition.X, 4);
        Assert.False(completed);
    }

    [Fact]
    public void LinearLocalPathCoversEqualLengthsInEqualTimes()
    {
        using var t = new TestWorld(0.25);
        var obj = t.World.CreateObject("o");
        // segments of length 1 then 3: a quarter of the time reaches the corner
        var points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 3, 0) };
        // The path is 1 + 3 = 4 units long and takes 4 seconds, so it runs at one unit a second:
        // at the corner after 1 second, one unit up the second segment after 2.
        obj.Transform.LocalPath(points, 4).SetEase(Ease.Linear);

        t.World.StepSeconds(1);
        AssertNear(new Vector3(1, 0, 0), obj.Transform.LocalPosition);
        t.World.StepSeconds(1);
        AssertNear(new Vector3(1, 1, 0), obj.Transform.LocalPosition);
        t.World.StepSeconds(2);
        AssertNear(new Vector3(1, 3, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void TweensEndWithTheirObjectAndMoveToReachesWorldTarget()
    {
        using var t = new TestWorld(0.25);
        var parent = t.World.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var mover = t.World.CreateObject("mover", parent.Transform);
        var doomed = t.World.CreateObject("doomed");
        var doomedCompleted = false;
        // The target is in world space. Under a parent at x = 5 the local position has to end at
        // (-5, 2, 0), which is why the world position is checked below.
        mover.Transform.MoveTo(new Vector3(0, 2, 0), 1);
        doomed.Transform.ScaleTo(3, 1).OnComplete(() => doomedCompleted = true);

        // Lets the doomed tween begin, so that its object is lost while it plays and not before.
        t.World.Step();
        doomed.Destroy();
        t.World.StepSeconds(1);

        AssertNear(new Vector3(0, 2, 0), mover.Transform.Position);
        Assert.False(doomedCompleted);
    }

    [Fact]
    public void TrailWidthsTweenAndTrailDropsOldPoints()
    {
        using var t = new TestWorld(0.1);
        var obj = t.World.CreateObject("o");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0;
        trail.EndWidth = 0;
        trail.WidthsTo(1, 0.5f, 1).SetEase(Ease.Linear);
        // Moves at 5 units a second, so after 1 second the object is at x = 5 and a trail of 0.5
        // seconds reaches back to about 2.5.
        obj.Transform.MoveTo(new Vector3(10, 0, 0), 2).SetEase(Ease.Linear);

        t.World.StepSeconds(1);

        Assert.Equal(1f, trail.StartWidth, 4);
        Assert.Equal(0.5f, trail.EndWidth, 4);
        // Half a second holds five steps of 0.1; a sixth point depends on whether the one right at
        // the age limit is kept, so both counts pass.
        Assert.InRange(trail.PointCount, 5, 6);
        Assert.True(trail.GetPoint(0).X >= 2.5f - 1e-3);
    }

    /// <summary>
    /// Compares by distance, since positions summed over many float steps rarely match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4, $"expected {expected}, got {actual}");
}
