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
    private Button? _buttonRemove;
    private Action? _onRemove;
    private bool _isDownloaded;
    private bool _isLoading;
    private CancellationTokenSource? _cancel;

    public Song? song;

    /// <summary>True while this entry's own resolution runs; further requests are ignored meanwhile.</summary>
    public bool IsLoading => _isLoading;

    /// <summary>True for a song the player added (it can be removed again).</summary>
    public bool IsCustom => _onRemove is not null;

    /// <summary>Scene wiring: the entry's three labels and its remove button, hidden until
    /// <see cref="MarkCustom"/>.</summary>
    public void Bind(Label title, Label artist, Label duration, Button remove)
    {
        _textTitle = title;
        _textArtist = artist;
        _textDuration = duration;
        _buttonRemove = remove;
        remove.OnClick += OnRemove;
    }

    /// <summary>Shows the remove button, which asks <paramref name="onRemove"/> to take the song off the list;
    /// the title and artist make room for it.</summary>
    public void MarkCustom(Action onRemove)
    {
        _onRemove = onRemove;
        if (_buttonRemove is null)
        {
            return;
        }
        _buttonRemove.Transform.SetUniformScale(1f);
        var room = _buttonRemove.Size.X + SongEntryTemplate.RemoveGap;
        foreach (var label in new[] { _textTitle, _textArtist })
        {
            if (label is not null)
            {
                label.Size = label.Size with { X = SongEntryTemplate.TextWidth - room };
            }
        }
    }

    /// <summary>Bound to the remove button of a song the player added.</summary>
    public void OnRemove()
    {
        if (!_isLoading)
        {
            _onRemove?.Invoke();
        }
    }

    /// <summary>Shows <paramref name="record"/>; a record that replaces another is resolved afresh.</summary>
    public void Init(Song record)
    {
        if (!ReferenceEquals(song, record))
        {
            _isDownloaded = false;
        }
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
        // A cancelled download's last reports must not open the panel again.
        if (_cancel is { IsCancellationRequested: true })
        {
            return;
        }

        ProgressController.Instance?.UpdateProgress(progress, song!.BytesReceived, song.BytesExpected, CancelLoad);
    }
}
