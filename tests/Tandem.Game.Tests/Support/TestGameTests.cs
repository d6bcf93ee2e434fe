/*
 * Both tests provoke logged errors first, then call Dispose through Record.Exception, since
 * Dispose is where the unexpected ones surface as an xUnit exception. Capturing it lets the test
 * inspect the message instead of failing itself.
 */
using Tandem.Engine.Core;
using Tandem.Game.Gameplay;
using Xunit.Sdk;

namespace Tandem.Game.Tests.Support;

/// <summary>The test game notices what the game only logs: a test fails on an error it did not expect.</summary>
public sealed class TestGameTests
{
    [Fact]
    public void A_component_that_throws_in_a_frame_of_a_play_scene_fails_the_test()
    {
        var play = TestGame.ForPlay();
        play.StartPlay(play.Song(new MidiChart().Tap(72, 1), 3));
        GameManager.Instance!.GameObject.AddComponent<Thrower>();

        // The throw from Update does not escape this call; it is logged and lands in Errors.
        play.Step(2);

        Assert.Contains(play.Errors, e => e.Exception is InvalidOperationException && e.Text.StartsWith("Thrower.Update on GameManager"));
        var failure = Assert.IsAssignableFrom<XunitException>(Record.Exception(play.Dispose));
        Assert.Contains("Thrower.Update on GameManager failed", failure.Message);
    }

    [Fact]
    public void An_error_the_test_announced_passes_and_one_it_did_not_still_fails()
    {
        var game = new TestGameBuilder().Build();
        // Must precede the logging; the match is partial, as the logged text runs on after these
        // words.
        game.ExpectError("the announced one");

        game.World.Logger.Error("the announced one, as the test wanted");
        game.World.Logger.Error("an unannounced one");

        var failure = Assert.IsAssignableFrom<XunitException>(Record.Exception(game.Dispose));
        Assert.Contains("an unannounced one", failure.Message);
        // "an unannounced one" contains "announced one", so the leading "the" keeps this check
        // from matching it.
        Assert.DoesNotContain("the announced one", failure.Message);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("a fault in a frame");
    }
}
