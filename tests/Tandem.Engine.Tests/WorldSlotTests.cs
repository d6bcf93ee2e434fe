/*
 * Checks how WorldSlot finds its value: Value goes through the world current on the calling
 * thread, while In names the world outright. The slots are static and shared by the tests, but
 * each test makes its own TestWorld and so starts from the initial values.
 */
using Tandem.Engine.Hosting;

namespace Tandem.Engine.Tests;

/// <summary>Launch state kept by the world: each world has its own value, starting from the initial one.</summary>
public class WorldSlotTests
{
    private static readonly WorldSlot<int> Counter = new(_ => 7);
    private static readonly WorldSlot<string?> Name = new();

    [Fact]
    public void EachWorldKeepsItsOwnValueAndANewWorldStartsAfresh()
    {
        using var first = new TestWorld();
        Counter.Value = 42;
        Name.Value = "first";

        using var second = new TestWorld();
        // Creating the second world made it current on this thread, so Value now reads its fresh 7
        // and not 42.
        Assert.Equal(7, Counter.Value);
        Assert.Null(Name.Value);
        Counter.Value++;

        Assert.Equal(42, Counter.In(first.World));
        Assert.Equal(8, Counter.In(second.World));
        // Stepping a world makes it current again, so Value returns to the first world's name.
        first.World.Step();
        Assert.Equal("first", Name.Value);
    }

    [Fact]
    public void WithNoWorldOnTheThreadAReadFailsLoudly()
    {
        Exception? error = null;
        // The exception is recorded inside the worker, since one that escaped the thread would end
        // the test process.
        OnOtherThread(() => error = Record.Exception(() => Counter.Value));

        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void AValueWrittenFromAnotherThreadThroughItsWorldIsSeenOnTheWorldsThread()
    {
        using var game = new TestWorld();
        var world = game.World;

        OnOtherThread(() => Volatile.Write(ref Name.In(world), "from a worker"));

        Assert.Equal("from a worker", Name.Value);
    }

    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Joining makes sure that the action has finished, and its writes are visible, before the
        // caller asserts.
        thread.Join();
    }
}
