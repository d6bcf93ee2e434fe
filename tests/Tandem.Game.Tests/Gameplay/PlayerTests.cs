/*
 * Checks the free-fire controller: one click or key press must launch one bullet of the right side
 * and bring it to Player.Target. The test builds a lone player in a play world without starting a
 * song, gives it one input, and runs time just past the flight before it looks at the bullets.
 */
using System.Numerics;
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Scenes;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class PlayerTests
{
    /// <summary>
    /// The click cases use x: right of 640 fires Negative, left of it Positive, and 640 itself
    /// nothing. The key cases ignore x; with A and D pressed in the same frame, D wins.
    /// </summary>
    [Theory]
    [InlineData("click", 900f, Polarity.Negative)]
    [InlineData("click", 100f, Polarity.Positive)]
    [InlineData("click", 640f, null)]
    [InlineData("D", 0f, Polarity.Negative)]
    [InlineData("A", 0f, Polarity.Positive)]
    [InlineData("AD", 0f, Polarity.Negative)]
    public void The_free_fire_controller_sends_a_bullet_of_the_chosen_side_to_its_target(string input, float x, Polarity? side)
    {
        using var play = TestGame.ForPlay();
        var player = play.World.CreateObject("Player");
        player.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        var controller = player.AddComponent<Player>();
        (controller._bulletBlue, controller._bulletRed) =
            (PlayTemplates.Bullet(Polarity.Positive), PlayTemplates.Bullet(Polarity.Negative));
        play.Step();

        if (input == "click")
        {
            play.Input.Click(new Vector2(x, 300f));
        }

        // "click" has no upper-case letter, so no key is pressed for it.
        foreach (var key in input.Where(char.IsUpper))
        {
            play.Input.Press(key == 'A' ? Key.A : Key.D);
        }

        play.Step();
        play.World.StepSeconds(Player.FlightDuration + 0.05);

        var bullets = play.World.Objects.Select(o => o.GetComponent<Bullet>()).Where(b => b is not null).ToList();
        Assert.Equal(side is null ? 0 : 1, bullets.Count);
        if (side is { } s)
        {
            Assert.Equal(s, bullets[0]!.Polarity);
            Assert.True(bullets[0]!.Active);
            Assert.True(Vector3.Distance(Player.Target, bullets[0]!.Transform.Position) < 1e-4f);
        }
    }
}
