using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.Logging;
using Tandem.Game.Chart;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Songs;

/// <summary>
/// Starts a play scene: makes the song's data present, fills the chart, then begins the play. A play never
/// begins without music and a chart with notes: then the player is told why and taken to "Home" instead.
/// </summary>
public class DataLoader : Component
{
    public const string HomeSceneName = "Home";

    protected override void Start()
    {
        StartTask(Load());
    }

    private IEnumerator Load()
    {
        var song = GameStore.SongToPlay;
        var ready = false;
        yield return song.ResolveData(result => ready = result, null, false);
        if (ready)
        {
            yield return NoteReader.Instance!.ReadNotes();
        }

        if (!ready || song.Music is null || NoteReader.Instance!.NoteSet.Count == 0)
        {
            var reason = SongProblems.Describe(song.Problem == SongProblem.None ? SongProblem.NotesUnreadable : song.Problem);
            Log.Error("The play of " + song.songKey + " cannot start: " + reason);
            World.AddNotice(new Notice("Couldn't play " + song.title, reason));
            World.Scenes.LoadSceneAsync(HomeSceneName);
            yield break;
        }

        GameManager.Instance!.Begin();
    }
}
