using System.Collections;
using Tandem.Engine.Core;
using Tandem.Game.Chart;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Songs;

/// <summary>
/// Starts a play scene: makes the song's data present, fills the chart, then begins the play.
/// It checks nothing between the steps; failures are logged where they happen.
/// </summary>
public class DataLoader : Component
{
    protected override void Start()
    {
        StartTask(Load());
    }

    private static IEnumerator Load()
    {
        yield return GameStore.SongToPlay.ResolveData(null, null, false);
        yield return NoteReader.Instance!.ReadNotes();
        GameManager.Instance!.Begin();
    }
}
