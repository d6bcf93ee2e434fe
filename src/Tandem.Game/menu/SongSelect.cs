using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Songs;

namespace Tandem.Game.Menu;

/// <summary>
/// One entry of the song list: shows a song and previews or plays it once its data is present.
/// </summary>
public class SongSelect : Component
{
    public const string MusicInfoName = "MusicInfo";

    private Label? _textTitle;
    private Label? _textArtist;
    private Label? _textDuration;
    private bool _isDownloaded;
    private bool _isLoading;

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
            StartTask(LoadSong(PreviewLoaded, null));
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
        try
        {
            var success = _isDownloaded;
            if (!success)
            {
                yield return song!.ResolveData(result => success = result, progressCallback, false);
            }

            if (success)
            {
                _isDownloaded = true;
                successCallback();
            }
            else
            {
                ProgressController.Instance?.DisplayError();
            }
        }
        finally
        {
            _isLoading = false;
        }
    }

    private void PreviewLoaded()
    {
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
        if (World.Panels.FindPanel(LivesPopup.PanelName) is { } popup)
        {
            World.Panels.OpenOverlay(popup);
        }
    }

    private static void UpdateProgress(float progress)
    {
        ProgressController.Instance?.UpdateProgress(progress);
    }
}
