using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Songs;

namespace Tandem.Game.Menu;

/// <summary>
/// One entry of the song list: shows a song and previews or plays it once its data is present and usable.
/// A download shows the progress panel (for a preview too), whose Cancel stops it with no file left behind
/// and no life spent; a failure tells the player why.
/// </summary>
public class SongSelect : Component
{
    public const string MusicInfoName = "MusicInfo";

    private Label? _textTitle;
    private Label? _textArtist;
    private Label? _textDuration;
    private bool _isDownloaded;
    private bool _isLoading;
    private CancellationTokenSource? _cancel;

    public Song? song;

    /// <summary>True while this entry's own resolution runs; further requests are ignored meanwhile.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>Scene wiring: the entry's three labels.</summary>
    public void Bind(Label title, Label artist, Label duration)
    {
        _textTitle = title;
        _textArtist = artist;
        _textDuration = duration;
    }

    public void Init(Song record)
    {
        song = record;
        if (_textTitle is not null)
        {
            _textTitle.Text = record.title;
        }

        if (_textArtist is not null)
        {
            _textArtist.Text = "By " + record.artist;
        }

        if (_textDuration is not null)
        {
            _textDuration.Text = GameUtils.SecondsToText(record.duration);
        }
    }

    public void OnPreview()
    {
        if (!_isLoading)
        {
            StartTask(LoadSong(PreviewLoaded, UpdateProgress));
        }
    }

    public void OnPlay()
    {
        if (!_isLoading)
        {
            StartTask(LoadSong(Play, UpdateProgress));
        }
    }

    public IEnumerator LoadSong(Action successCallback, Action<float>? progressCallback)
    {
        _isLoading = true;
        _cancel = new CancellationTokenSource();
        try
        {
            var success = _isDownloaded;
            if (!success)
            {
                yield return song!.ResolveData(result => success = result, progressCallback, false, _cancel.Token);
            }

            if (success)
            {
                _isDownloaded = true;
                successCallback();
            }
            else if (song!.Problem == SongProblem.Cancelled)
            {
                Log.Info("Download of " + song.songKey + " cancelled");
            }
            else
            {
                var what = SongProblems.IsDownloadProblem(song.Problem)
                    ? "Couldn't download the song"
                    : "Couldn't play the song";
                ProgressController.Instance?.DisplayError(what, SongProblems.Describe(song.Problem));
            }
        }
        finally
        {
            _cancel.Dispose();
            _cancel = null;
            _isLoading = false;
        }
    }

    /// <summary>Stops this entry's download, if one runs; the panel's Cancel and Escape call it.</summary>
    public void CancelLoad()
    {
        _cancel?.Cancel();
    }

    private void PreviewLoaded()
    {
        ProgressController.Instance?.Close();
        GameStore.SongToPlay = song!;
        World.Find(MusicInfoName)?.GetComponent<MainSongPreview>()?.PreviewSong();
    }

    private void Play()
    {
        var lives = PlayerLiveManager.Instance;
        if (lives is not null && lives.ConsumeLife())
        {
            GameStore.SongToPlay = song!;
            World.Scenes.LoadSceneAsync(song!.scene.ToString());
            return;
        }

        Log.Info("No more lives");
        ProgressController.Instance?.Close();
        if (World.Panels.FindPanel(LivesPopup.PanelName) is { } popup)
        {
            World.Panels.OpenOverlay(popup);
        }
    }

    private void UpdateProgress(float progress)
    {
        ProgressController.Instance?.UpdateProgress(progress, song!.BytesReceived, song.BytesExpected, CancelLoad);
    }
}
