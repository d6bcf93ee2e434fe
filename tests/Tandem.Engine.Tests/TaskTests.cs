/*
 * Pins down when frame tasks and timers run by stepping a headless world a known number of frames.
 * The routines are iterators that leave marks in a list or a counter, so the order and number of
 * their steps can be compared exactly. StartTask runs a routine up to its first yield before it
 * returns, and the frames after that resume it.
 */
using System.Collections;
using Tandem.Engine.Logging;
using Tandem.Engine.Tasks;

namespace Tandem.Engine.Tests;

public class TaskTests
{
    [Fact]
    public void OuterTaskResumesOnlyAfterNestedTaskEnded()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("outer resumed");
        }

        t.World.StartTask(Outer(), t.World.CreateObject("owner"));
        t.World.StepFrames(5);

        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer resumed" }, log);
    }

    [Fact]
    public void ThrowingStepIsLoggedAndEndsOnlyThatTask()
    {
        using var t = new TestWorld();
        // The logged exception has to be announced, or disposing the world fails the test.
        t.ExpectError("Frame task of");
        var other = 0;
        var outerResumed = false;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        IEnumerator Outer()
        {
            yield return Bad();
            outerResumed = true;
        }
        IEnumerator Counter()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }
        var owner = t.World.CreateObject("owner");
        // This is the outer task: the exception ends the nested Bad, then Outer resumes and runs
        // to its end, so it is done without having failed itself.
        var bad = t.World.StartTask(Outer(), owner);
        t.World.StartTask(Counter(), owner);

        t.World.StepFrames(4);

        Assert.True(bad.IsDone);
        Assert.True(outerResumed);
        // One step inside StartTask and one in each of the four frames.
        Assert.Equal(5, other);
        Assert.True(t.World.Logger.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void WaitsResumeAtTheirMoment()
    {
        using var t = new TestWorld(0.25);
        var log = new List<string>();
        IEnumerator Routine()
        {
            // At 0.25 s a frame, 1 s is over in frame 4. The step is exact in binary, so the time
            // prints as 1 without rounding. The end of frame still belongs to frame 4, and the
            // null waits for frame 5.
            yield return new WaitForSeconds(1);
            log.Add($"seconds at {t.World.Time.Time}");
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end of frame {t.World.Time.FrameCount}");
            yield return null;
            log.Add($"next frame {t.World.Time.FrameCount}");
        }

        t.World.StartTask(Routine(), t.World.CreateObject("o"));
        t.World.StepFrames(6);

        Assert.Equal(new[] { "seconds at 1", "end of frame 4", "next frame 5" }, log);
    }

    [Fact]
    public void TaskEndsWithItsOwner()
    {
        using var t = new TestWorld();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var owner = t.World.CreateObject("owner");
        var task = t.World.StartTask(Forever(), owner);
        t.World.Step();
        owner.Destroy();

        t.World.StepFrames(3);

        // One step in StartTask and one in Step; the three frames after the owner is destroyed add
        // none.
        Assert.Equal(2, steps);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void TimerWithDelayOneAndPeriodTwoFiresAtOneThreeFive()
    {
        using var t = new TestWorld(0.25);
        var fired = new List<double>();
        var owner = t.World.CreateObject("owner");
        t.World.StartTimer(() => fired.Add(t.World.Time.Time), 1, 2, owner);

        t.World.StepSeconds(5.5);
        owner.Destroy();
        // This runs on to 8.5 s, past the firing at 7 that a timer outliving its owner would make.
        t.World.StepSeconds(3);

        Assert.Equal(new[] { 1.0, 3.0, 5.0 }, fired);
    }
}
