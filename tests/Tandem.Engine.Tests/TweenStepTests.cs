/*
 * Steps worlds in quarter seconds and checks how tweens and sequences fare when some of them end,
 * are killed or are changed while others play. Scales start at 0 and mostly grow linearly, so a
 * scale can be read as time played, and completion callbacks write into lists that show who ended
 * and in what order. Nothing advances until the world is stepped.
 */
using Tandem.Engine.Core;
using Tandem.Engine.Tweens;

namespace Tandem.Engine.Tests;

/// <summary>The tween step's pass: many playables at once, ends and kills in the middle of it.</summary>
public class TweenStepTests
{
    [Fact]
    public void PlayablesEndingInOneStepCompleteInTheirOrderAndTheOthersKeepTheirOwnState()
    {
        using var t = new TestWorld(0.25);
        var completed = new List<int>();
        var sequences = new List<Sequence>();
        var objects = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            var obj = t.World.CreateObject("o" + i);
            obj.Transform.SetUniformScale(0);
            // A copy for the callback: the loop variable is shared by the closures, so each would
            // otherwise add 40.
            var id = i;
            // the even ones all end in the second step, interleaved with odd ones that play on, each
            // started a different time in
            var ends = i % 2 == 0;
            var sequence = new Sequence(obj)
                .Append(obj.Transform.ScaleTo(1, ends ? 0.5 : 4).SetEase(Ease.Linear))
                .OnComplete(() => completed.Add(id));
            if (!ends)
            {
                // A negative delay starts the sequence part of the way in, 0.07 seconds for number
                // 7, so no two odd ones share a state that could be mixed up unnoticed.
                sequence.SetDelay(-0.01 * i);
            }
            sequences.Add(sequence);
            objects.Add(obj);
        }

        t.World.StepSeconds(0.5);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i * 2), completed);

        // after the ended ones are gone, each handle still speaks for its own sequence
        sequences[5].Kill();
        sequences[21].Kill();
        t.World.StepSeconds(0.5);
        for (var i = 1; i < 40; i += 2)
        {
            var killed = i is 5 or 21;
            // Sequence 5 stopped after two steps: 0.5 + 0.05 = 0.55 seconds, a scale of 0.1375.
            // Sequence 39 has played 1.39 of its 4 seconds, so none of the odd ones has ended by
            // itself.
            var played = (killed ? 0.5 : 1.0) + 0.01 * i;
            Assert.Equal(played, sequences[i].Elapsed, 9);
            Assert.Equal((float)(played / 4), objects[i].Transform.LocalScale.X, 5);
            Assert.Equal(!killed, sequences[i].IsActive);
        }
        Assert.Equal(20, completed.Count);
    }

    [Fact]
    public void ACallbackEndsPlayablesFurtherOnInTheSamePassBeforeTheyStep()
    {
        using var t = new TestWorld(0.25);
        var objects = Enumerable.Range(0, 4).Select(i => t.World.CreateObject("o" + i)).ToArray();
        foreach (var obj in objects)
        {
            obj.Transform.SetUniformScale(0);
        }
        var completed = new List<string>();
        // The order of creation is the order of the pass, so this one must be made first. Its
        // callback is attached further down, once the playables it ends exist.
        var first = new Sequence(objects[0]).Append(objects[0].Transform.ScaleTo(1, 0.5).SetEase(Ease.Linear));
        var killed = new Sequence(objects[1]).Append(objects[1].Transform.ScaleTo(1, 0.5).SetEase(Ease.Linear))
            .OnComplete(() => completed.Add("killed"));
        // A bare tween, not a sequence, so that losing its object is tried on both the way it is
        // killed and the kind of playable.
        var orphaned = objects[2].Transform.ScaleTo(1, 0.5).SetEase(Ease.Linear).OnComplete(() => completed.Add("orphaned"));
        var bystander = objects[3].Transform.ScaleTo(1, 1).SetEase(Ease.Linear);
        first.OnComplete(() =>
        {
            completed.Add("first");
            killed.Kill();
            objects[2].Destroy();
        });

        // The second of these two steps completes the first sequence, whose callback ends the next
        // two before their turn. They have played one step, 0.25 of 0.5 seconds, and stay at scale
        // 0.5.
        t.World.StepSeconds(0.5);
        // Gives the ended ones a chance to move on wrongly, and the bystander the rest of its
        // second.
        t.World.StepSeconds(0.5);

        Assert.Equal(["first"], completed);
        // both stopped where the step before had left them
        Assert.Equal(0.5f, objects[1].Transform.LocalScale.X, 5);
        Assert.Equal(0.5f, objects[2].Transform.LocalScale.X, 5);
        Assert.Equal(0.25, killed.Elapsed, 9);
        Assert.True(killed.IsKilled);
        Assert.True(orphaned.IsKilled);
        Assert.Equal(1f, objects[3].Transform.LocalScale.X, 5);
        Assert.True(bystander.IsComplete);
    }

    /// <summary>
    /// A tween takes its start value when its turn comes: shrink was made at scale 0 but starts
    /// from 2, where grow was killed, and is at 1 half a second later.
    /// </summary>
    [Fact]
    public void KillingTheRunningTweenOfASequencePlaysTheNextFromWhereItStood()
    {
        using var t = new TestWorld(0.25);
        var obj = t.World.CreateObject("o");
        obj.Transform.SetUniformScale(0);
        var completed = new List<string>();
        var grow = obj.Transform.ScaleTo(4, 1).SetEase(Ease.Linear).OnComplete(() => completed.Add("grow"));
        var shrink = obj.Transform.ScaleTo(0, 1).SetEase(Ease.Linear).OnComplete(() => completed.Add("shrink"));
        var sequence = new Sequence(obj).Append(grow).Append(shrink).OnComplete(() => completed.Add("sequence"));

        t.World.StepSeconds(0.5);
        grow.Kill();
        t.World.StepSeconds(0.5);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 5);
        t.World.StepSeconds(0.5);

        Assert.Equal(0f, obj.Transform.LocalScale.X, 5);
        Assert.Equal(["shrink", "sequence"], completed);
        // The kill also drops the rest of grow's time: 0.5 + 1 seconds, not 2. Grow itself never
        // completes, yet the sequence does.
        Assert.Equal(1.5, sequence.Elapsed, 9);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEaseSetWhileATweenPlaysTakesEffect(bool inSequence)
    {
        using var t = new TestWorld(0.25);
        var obj = t.World.CreateObject("o");
        obj.Transform.SetUniformScale(0);
        var tween = obj.Transform.ScaleTo(4, 2);
        if (inSequence)
        {
            new Sequence(obj).Append(tween);
        }

        t.World.StepSeconds(0.5);
        Assert.Equal(1.75f, obj.Transform.LocalScale.X, 5); // OutQuad at a quarter: 4 * (1 - 0.75²)
        // The new ease applies to the whole time played, not from this moment on: at 1 of 2
        // seconds linear gives 4 * 0.5 = 2, where OutQuad would have given 3.
        tween.SetEase(Ease.Linear);
        t.World.StepSeconds(0.5);

        Assert.Equal(2f, obj.Transform.LocalScale.X, 5);
        Assert.Equal(Ease.Linear, tween.Ease);
    }

    [Fact]
    public void ATweenAppendedAfterItBeganGoesOnFromWhereItStood()
    {
        using var t = new TestWorld(0.25);
        var obj = t.World.CreateObject("o");
        obj.Transform.SetUniformScale(0);
        var tween = obj.Transform.ScaleTo(2, 1).SetEase(Ease.Linear);
        t.World.Step();
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 5);

        var done = false;
        // From here the sequence drives the tween. If the world went on stepping it as well, the
        // next step would bring the scale to 1.5 instead of 1.
        var sequence = new Sequence(obj).Append(tween).OnComplete(() => done = true);
        t.World.Step();
        Assert.Equal(1f, obj.Transform.LocalScale.X, 5);
        t.World.StepSeconds(0.5);

        Assert.Equal(2f, obj.Transform.LocalScale.X, 5);
        Assert.True(done);
        // The sequence counts just what was left of the tween when it was appended: 1 - 0.25
        // seconds.
        Assert.Equal(0.75, sequence.Elapsed, 9);
    }
}
