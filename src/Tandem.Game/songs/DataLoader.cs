using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game.Common;
using Tandem.Game.Scenes;

namespace Tandem.Game.Songs;

/// <summary>
/// Starts a play scene: makes the song's data present, fills the chart, then begins the play. A play never
/// begins without music and a chart with notes: then the player is told why and taken to "Home" instead.
/// The scene gives it the chart reading and the play's start, so that loading stands apart from both.
/// </summary>
public class DataLoader : Component
{
    // Scene wiring.
    private Func<IEnumerator>? _readChart;
    private Func<bool>? _chartHasNotes;
    private Action? _begin;

    /// <summary>Scene wiring: fills the chart, tells whether it holds notes, begins the play.</summary>
    public void Bind(Func<IEnumerator> readChart, Func<bool> chartHasNotes, Action begin)
    {
        _readChart = readChart;
        _chartHasNotes = chartHasNotes;
        _begin = begin;
    }

    protected override void Start()
    {
        Wiring.Of(this).Has(_readChart).Has(_chartHasNotes).Has(_begin).Check();
        StartTask(Load());
    }

    private IEnumerator Load()
    {
        var song = GameStore.SongToPlay;
        var ready = false;
        yield return song.ResolveData(result => ready = result, null, false);
        if (ready)
        {
            yield return _readChart!();
        }

        if (!ready || song.Music is null || !_chartHasNotes!())
        {
            var reason = SongProblems.Describe(song.Problem == SongProblem.None ? SongProblem.NotesUnreadable : song.Problem);
            Log.Error("The play of " + song.songKey + " cannot start: " + reason);
            World.AddNotice(new Notice("Couldn't play " + song.title, reason));
            World.Scenes.LoadSceneAsync(HomeScene.Name);
            yield break;
        }

        _begin!();
    }
}
