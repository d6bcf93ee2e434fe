namespace Tandem.Engine.Tests;

/// <summary>Between frames of fixed length a run waits for its background work, so that it lands in the same frame.</summary>
public class BackgroundWaitTests
{
    [Fact]
    public void The_wait_ends_when_the_work_is_done_and_its_result_comes_in_the_next_frame()
    {
        using var game = new TestWorld();
        using var gate = new ManualResetEventSlim();
        var handed = new List<int>();
        game.World.RunInBackground(() => { gate.Wait(); return 42; }, handed.Add);

        Assert.False(game.World.WaitForBackground(TimeSpan.FromMilliseconds(20)));
        gate.Set();
        Assert.True(game.World.WaitForBackground(TimeSpan.FromSeconds(30)));
        Assert.Empty(handed);

        game.World.Step();
        Assert.Equal([42], handed);
    }

    [Fact]
    public void With_nothing_in_flight_it_returns_at_once()
    {
        using var game = new TestWorld();

        Assert.True(game.World.WaitForBackground(TimeSpan.Zero));
    }
}
