/*
 * Checks the wiring guard from both sides: a bare NoteSpawner must fail in its Start with an error
 * naming the missing pieces, while opening each play scene must log no such error.
 */
using Tandem.Game.Gameplay;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Scenes;

/// <summary>A scene piece its builder left out fails at its start, by name, instead of later in a frame.</summary>
public sealed class WiringTests
{
    [Fact]
    public void A_spawner_without_its_template_and_path_says_which_pieces_are_missing_when_it_starts()
    {
        using var game = new TestGameBuilder().Build();
        // The error is declared before the step that raises it.
        game.ExpectError("was not wired");
        game.World.CreateObject("SpawnerBlue").AddComponent<NoteSpawner>();

        game.Step();

        var error = Assert.Single(game.Errors);
        Assert.IsType<InvalidOperationException>(error.Exception);
        Assert.StartsWith("NoteSpawner.Start on SpawnerBlue failed: System.InvalidOperationException: "
            + "NoteSpawner on SpawnerBlue was not wired: MusicNoteTemplate, _lineRenderer", error.Text);
    }

    [Fact]
    public void Every_piece_of_every_play_scene_is_wired()
    {
        using var play = TestGame.ForLaunch();
        play.UseSong(new MidiChart().Tap(72, 1).Build(), 3, Common.PlaySceneType.PlaySquare);

        // One game opens the scenes in turn and its error list is read once at the end, so a piece
        // left unwired in an earlier figure still shows.
        foreach (var figure in Enum.GetValues<Common.PlaySceneType>())
        {
            play.Open(figure);
        }

        Assert.DoesNotContain(play.Errors, e => e.Text.Contains("was not wired", StringComparison.Ordinal));
    }
}
