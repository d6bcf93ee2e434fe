/*
 * Provokes failures in the places where a world runs foreign code (updates, frame tasks, timers,
 * posted callbacks, background work) and checks that they come out through World.Error and the
 * log. Faults pairs the expected start of the log line with an action that causes the failure, and
 * one theory runs them all. A second test covers an error line written straight to the logger,
 * where there is no exception to pass on.
 */
using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;

namespace Tandem.Engine.Tests;

/// <summary>Every error of a world goes through its one funnel, with the exception when one was caught.</summary>
public class ErrorFunnelTests
{
    public static TheoryData<string, Action<World>> Faults => new()
    {
        { "Faulty.Update on faulty failed", w => w.CreateObject("faulty").AddComponent<Faulty>() },
        { "Frame task of world failed", w => w.StartTask(Failing()) },
        { "Timer of world failed", w => w.StartTimer(() => throw new InvalidOperationException("timer"), 0) },
        { "Main-thread callback failed", w => w.Post(() => throw new InvalidOperationException("posted")) },
        { "Background work failed", w => w.RunInBackground<int>(() => throw new InvalidOperationException("worker"), _ => { }) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_caught_exception_is_logged_and_raised_with_the_exception(string line, Action<World> fault)
    {
        using var game = new TestWorld();
        game.ExpectError(line);
        var errors = new List<WorldError>();
        game.World.Error += errors.Add;

        fault(game.World);
        // Background work fails on another thread, so the frame in which its error arrives is not
        // fixed. Stepping stops at the first error because Faulty throws in its Update whenever
        // that is called, and the test expects a single one.
        game.World.StepUntil(() => errors.Count > 0, 1);

        var error = Assert.Single(errors);
        Assert.StartsWith(line, error.Text);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.True(game.World.Logger.Contains(LogLevel.Error, line));
    }

    [Fact]
    public void An_error_line_is_raised_without_an_exception_and_other_levels_are_not()
    {
        using var game = new TestWorld();
        game.ExpectError("broken");
        var errors = new List<WorldError>();
        game.World.Error += errors.Add;

        Log.Info("fine");
        Log.Warning("odd");
        game.World.Logger.Write(LogLevel.Error, "broken");

        // The info and warning lines must leave no trace here.
        Assert.Equal([new WorldError("broken", null)], errors);
    }

    private static IEnumerator Failing()
    {
        // The yield puts the throw into a later resumption of the task, not its first run.
        yield return null;
        throw new InvalidOperationException("task");
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("update");
    }
}
