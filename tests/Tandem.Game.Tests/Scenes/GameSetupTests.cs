/*
 * Checks what GameSetup.Configure does with the launch options: it registers the scenes, sets
 * GameStore.SongToPlay from a song key, returns the name of the scene to open first and joins
 * autoplay to the platform's input. Each test configures a freshly built game and reads the
 * results from the return value, the world or the static GameStore.
 */
using Tandem.Engine.Input;
using Tandem.Game.Common;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

public class GameSetupTests
{
    [Fact]
    public void Every_figure_and_the_start_up_scenes_are_registered_and_the_first_scene_opens_by_default()
    {
        using var game = new TestGameBuilder().Build();
        var world = game.World;

        var first = GameSetup.Configure(world, new LaunchOptions());

        Assert.Equal(FirstScene.Name, first);
        Assert.True(world.Scenes.IsRegistered(HomeScene.Name));
        // A play scene is registered under the name of its enum member, so renaming a member
        // renames its scene.
        Assert.All(Enum.GetValues<PlaySceneType>(), figure => Assert.True(world.Scenes.IsRegistered(figure.ToString())));
    }

    [Fact]
    public void A_song_key_chooses_the_shipped_song_and_opens_its_figure()
    {
        using var game = new TestGameBuilder().Build();
        var world = game.World;

        var first = GameSetup.Configure(world, new LaunchOptions(Song: "opening_song"));

        Assert.Equal("opening_song", GameStore.SongToPlay.songKey);
        Assert.Equal(GameStore.SongToPlay.scene.ToString(), first);
    }

    [Fact]
    public void A_named_scene_wins_over_the_song_figure_and_an_unknown_key_is_logged()
    {
        using var game = new TestGameBuilder().Build();
        var world = game.World;

        // Announced beforehand, because Configure itself logs the error about the unknown key.
        game.ExpectError("no_such_song");
        var first = GameSetup.Configure(world, new LaunchOptions(Scene: "PlayTriangle", Song: "no_such_song"));

        Assert.Equal("PlayTriangle", first);
        Assert.Contains(world.Logger.Lines, l => l.Text.Contains("no_such_song"));
    }

    [Fact]
    public void Autoplay_joins_the_scripted_input_rather_than_replacing_it()
    {
        using var game = new TestGameBuilder().Build();
        var (world, platform) = (game.World, game.Platform);

        GameSetup.Configure(world, new LaunchOptions(Autoplay: true));
        // Pressed on the scripted input after Configure has put the composite in place; the step
        // then lets the world read it, so the key must arrive through the composite.
        platform.ScriptedInput.Press(Key.Space);
        world.Step();

        Assert.IsType<CompositeInput>(platform.Input);
        Assert.True(world.Input.GetKeyDown(Key.Space));
    }
}
