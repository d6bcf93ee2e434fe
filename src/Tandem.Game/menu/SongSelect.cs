using System.Collections;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Scores;
using Tandem.Game.Settings;
using Tandem.Game.Songs;
using Vessmar.Data;

namespace Tandem.Game.Menu;

/// <summary>
/// One entry of the song list: shows a song and previews or plays it once its data is present and usable.
/// A download shows the progress panel (for a preview too), whose Cancel stops it with no partial file left behind
/// and no life spent; a failure tells the player why.
/// </summary>
public class SongSelect : Component
{
    public const string MusicInfoName = "MusicInfo";

    // The entry whose Play is on its way (its data and note counts being made ready), until its scene starts
    // loading or it is refused: the first Play pressed is the one that goes on, however quickly the entries'
    // background work comes back.
    private static readonly WorldSlot<SongSelect?> _playOnItsWay = new();

    private Label? _textTitle;
    private Label? _textArtist;
    private Label? _textDuration;
    private Label? _textDifficulty;
    private Label? _textBest;
    private Button? _buttonRemove;
    private Action? _onRemove;
    private bool _isDownloaded;
    private bool _isLoading;
    private Difficulty _difficulty = Difficulty.Easy;
    private int[]? _noteCounts;
    private CancellationTokenSource? _cancel;

    public Song? song;

    /// <summary>The difficulty this entry plays (the player's last choice for the song; Easy at first).</summary>
    public Difficulty Difficulty => _difficulty;

    /// <summary>Notes per difficulty, once counted (null before).</summary>
    public IReadOnlyList<int>? NoteCounts => _noteCounts;

    /// <summary>Raised when the difficulty changes (the entry's best score follows it).</summary>
    public event Action<SongSelect>? DifficultyChanged;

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

    /// <summary>Scene wiring: the label of the best play at the chosen difficulty.</summary>
    public void BindBest(Label best) => _textBest = best;

    /// <summary>Scene wiring: the label of the difficulty and its note count.</summary>
    public void BindDifficulty(Label difficulty) => _textDifficulty = difficulty;

    /// <summary>
    /// Chooses the next easier (-1) or harder (1) difficulty that has notes (once they are counted) and keeps the
    /// choice for the song; <paramref name="wrap"/> goes round from one end to the other.
    /// </summary>
    public void StepDifficulty(int step, bool wrap = false)
    {
        var count = DifficultyChoice.All.Count;
        var index = (int)_difficulty;
        for (var tried = 1; tried < count; tried++)
        {
            var next = index + step * tried;
            if (wrap)
            {
                next = ((next % count) + count) % count;
            }
            else if (next < 0 || next >= count)
            {
                return;
            }
            if (_noteCounts is not { } counts || counts[next] > 0)
            {
                ChooseDifficulty(DifficultyChoice.All[next]);
                return;
            }
        }
    }

    /// <summary>Chooses a difficulty; <paramref name="remember"/> keeps it for the song in the preferences.</summary>
    public void ChooseDifficulty(Difficulty difficulty, bool remember = true)
    {
        _difficulty = difficulty;
        if (remember && song is not null)
        {
            DifficultyChoice.Set(World.Preferences, song.songKey, difficulty);
        }
        ShowDifficulty();
        DifficultyChanged?.Invoke(this);
    }

    /// <summary>Shows the remove button, which asks <paramref name="onRemove"/> to take the song off the list.</summary>
    public void MarkCustom(Action onRemove)
    {
        _onRemove = onRemove;
        _buttonRemove?.Transform.SetUniformScale(1f);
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
            _textTitle.Text = record.ShownTitle;
        }

        if (_textArtist is not null)
        {
            _textArtist.Text = record.ByLine;
        }

        if (_textDuration is not null)
        {
            _textDuration.Text = GameUtils.SecondsToText(record.duration);
        }

        _difficulty = DifficultyChoice.For(World.Preferences, record.songKey);
        RequestNoteCounts();
        ShowDifficulty();
    }

    private void RequestNoteCounts()
    {
        _noteCounts ??= Songs.NoteCounts.Get(World, song!, counts =>
        {
            if (this.Exists())
            {
                _noteCounts = counts;
                ShowDifficulty();
            }
        });
    }

    private void ShowDifficulty()
    {
        if (_textBest is not null && song is not null)
        {
            _textBest.Text = BestScores.Of(World).Get(song.songKey, _difficulty) is { } best
                ? "Best " + best.Score.ToString(System.Globalization.CultureInfo.InvariantCulture) + " · " + best.Grade
                : "No best yet";
        }

        if (_textDifficulty is null)
        {
            return;
        }
        var name = DifficultyChoice.Name(_difficulty);
        _textDifficulty.Text = _noteCounts is { } counts
            ? name + " · " + counts[(int)_difficulty].ToString(System.Globalization.CultureInfo.InvariantCulture)
            : name;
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
        ref var onItsWay = ref _playOnItsWay.In(World);
        if (!_isLoading && !onItsWay.Exists())
        {
            onItsWay = this;
            StartTask(LoadSong(Play, UpdateProgress, forPlay: true));
        }
    }

    /// <summary>Makes the song's data ready, then calls <paramref name="successCallback"/>; <paramref name="forPlay"/>
    /// first makes sure the chosen difficulty has notes, as a play without any would cost a life for nothing.</summary>
    public IEnumerator LoadSong(Action successCallback, Action<float>? progressCallback, bool forPlay = false)
    {
        _isLoading = true;
        _cancel = new CancellationTokenSource();
        try
        {
            // a note file removed or changed since (by hand, or by another game) is resolved again: the play
            // scene could not read it, after a life had been spent
            var success = _isDownloaded && song!.NotesUnchanged;
            if (!success)
            {
                if (progressCallback is not null)
                {
                    StartTask(ShowNotesDownload());
                }
                yield return song!.ResolveData(result => success = result, progressCallback, false, _cancel.Token);
            }

            var empty = false;
            if (success)
            {
                _isDownloaded = true;
                // a song fetched just now has its note file at last
                RequestNoteCounts();
                if (forPlay)
                {
                    yield return Songs.NoteCounts.WhenCounted(World, song!, counts => empty = counts?[(int)_difficulty] == 0);
                }
            }

            if (success && empty)
            {
                ProgressController.Instance?.DisplayError("Couldn't play the song",
                    "It has no " + DifficultyChoice.Name(_difficulty) + " notes: choose another difficulty");
            }
            else if (success)
            {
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
            if (_playOnItsWay.In(World) == this)
            {
                _playOnItsWay.In(World) = null;
            }
        }
    }

    // The note file's download reports no progress, so a host that keeps it waiting would leave the press
    // unanswered, and without Cancel, until it timed out: the panel opens as soon as it starts.
    private IEnumerator ShowNotesDownload()
    {
        while (_isLoading)
        {
            if (song!.IsDownloading)
            {
                if (ProgressController.Instance is { IsOpen: false })
                {
                    UpdateProgress(0f);
                }
                yield break;
            }
            yield return null;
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
        // a play already on its way (a double click, or another song's Play before the scene has loaded) is the
        // one that goes on: another would spend a second life for nothing
        if (World.Scenes.IsLoading)
        {
            return;
        }

        var lives = PlayerLiveManager.Instance;
        if (lives is not null && lives.ConsumeLife())
        {
            GameStore.SongToPlay = song!;
            GameStore.DifficultyToPlay = _difficulty;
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
