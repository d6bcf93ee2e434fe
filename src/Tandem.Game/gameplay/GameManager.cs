using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Hosting;
using Tandem.Game.Chart;
using Tandem.Game.Common;
using Tandem.Game.Scores;
using Tandem.Game.Services;
using Tandem.Game.Songs;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Runs one play of one song: launches the chart's notes as the music clock reaches them, keeps
/// score and streak, and ends the play once the chart is used up and the music has stopped.
/// </summary>
/// <remarks>
/// The play's clock is the music player's heard time (device position less output latency) plus
/// <see cref="SpawnMargin"/> less the player's audio offset: a note launched by the rule below reaches its
/// station <see cref="SpawnMargin"/> after its chart time on this clock, which is the moment its chart time
/// is heard. While the play runs, the music paces the world's frames, so notes in flight keep to it.
/// </remarks>
public class GameManager : Component
{
    /// <summary>How far past a note's launch moment the clock must be before it is launched.</summary>
    public const float SpawnMargin = 0.1f;

    public const int MaxPerfectStreak = 10;

    private static readonly WorldSlot<GameManager?> _instance = new();

    /// <summary>The controller of the current play scene.</summary>
    public static GameManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    // Scene wiring.
    internal NoteSpawner _noteSpawnerBlue = null!;
    internal NoteSpawner _noteSpawnerRed = null!;
    internal NoteReader _noteReader = null!;
    internal AudioPlayer _musicPlayer = null!;
    internal float _defaultTravelDuration;
    internal Template? _successRed;
    internal Template? _successBlue;
    internal InGameUiManager _inGameUiManager = null!;

    public int Score;
    public int HoldScore;

    internal int _perfectStreak;
    internal GameState _gameState = GameState.Ready;
    internal NoteSpawner? _currentNoteSpawner;
    internal int _consumedNotes;
    internal int _wrongNotes;
    internal int _perfectNotes;
    internal float _tolerance = 0.1f;
    private int _chartSize;

    /// <summary>The timing of this play's hits.</summary>
    public HitTiming Timing { get; } = new();

    /// <summary>What the play adds to the heard time, in seconds: the launch margin less the audio offset.</summary>
    public static double ClockOffset => SpawnMargin - GameStore.AudioOffset / 1000.0;

    // Beyond the design's counters: the longest run of perfect hits (not capped) and the pause.
    private int _perfectRun;
    private int _longestPerfectRun;
    private bool _paused;

    /// <summary>True while the play is paused: the music and the notes hold and nothing is judged.</summary>
    public bool IsPaused => _paused;

    /// <summary>Whether the play has begun and not yet ended.</summary>
    public bool IsPlaying => _gameState == GameState.Playing;

    /// <summary>Whether the play has ended.</summary>
    public bool HasEnded => _gameState == GameState.Ended;

    /// <summary>The music player of the play (its clip and clock).</summary>
    public AudioPlayer MusicPlayer => _musicPlayer;

    /// <summary>The play's counts so far.</summary>
    public PlayResults Results => new(_consumedNotes, _perfectNotes, _wrongNotes, Score, _longestPerfectRun);

    /// <summary>Raised once the play has ended, with its results, before the results panel shows them.</summary>
    public event Action<PlayResults>? Ended;

    /// <summary>Raised on every hit, perfect or not, with the side (for the hit sound).</summary>
    public event Action<Polarity>? NoteHit;

    protected override void Start()
    {
        Wiring.Of(this).Has(_noteSpawnerBlue).Has(_noteSpawnerRed).Has(_noteReader).Has(_musicPlayer)
            .Has(_inGameUiManager).Check();
        if (!Instance.Exists())
        {
            Instance = this;
        }
    }

    /// <summary>Starts the play: resets the score and streak and starts the song's music at once.</summary>
    public void Begin()
    {
        Score = 0;
        HoldScore = 0;
        _perfectStreak = 0;
        _gameState = GameState.Playing;
        _chartSize = _noteReader.NoteSet.Count;
        _musicPlayer.Clip = GameStore.SongToPlay.Music;
        _musicPlayer.Offset = ClockOffset;
        _musicPlayer.PacesTime = true;
        _musicPlayer.Play();
    }

    /// <summary>
    /// Pauses or resumes a running play. Paused, the music holds where it is and engine time stands still, so
    /// notes, bullets and contacts freeze with it; resumed, both go on from the same moment.
    /// </summary>
    public void SetPaused(bool paused)
    {
        if (paused == _paused || (paused && _gameState != GameState.Playing))
        {
            return;
        }
        _paused = paused;
        Time.TimeScale = paused ? 0 : 1;
        if (paused)
        {
            _musicPlayer.Pause();
        }
        else
        {
            _musicPlayer.Resume();
        }
    }

    protected override void OnDestroy()
    {
        // a play left while paused must not leave the next scene frozen
        if (_paused)
        {
            Time.TimeScale = 1;
        }
    }

    protected override void Update()
    {
        if (_gameState != GameState.Playing || _paused)
        {
            return;
        }

        // a change of the audio offset applies from the next clock reading on
        _musicPlayer.Offset = ClockOffset;
        var queue = _noteReader.NoteSet;
        if (queue.Count == 0)
        {
            if (!_musicPlayer.IsPlaying)
            {
                EndGame();
            }

            return;
        }

        // Music shorter than its chart (a cut or mismatched audio file) stops its clock with records still due:
        // they can never come, and the play would wait for them for ever.
        if (!_musicPlayer.IsPlaying && !_musicPlayer.IsPaused)
        {
            Log.Warning("The music ended with " + queue.Count + " chart records still to come");
            EndGame();
            return;
        }

        // One record a frame at most, strictly from the head: equal times go on consecutive frames.
        var head = queue.Peek();
        var travel = _defaultTravelDuration;
        var due = head.Time - travel + SpawnMargin;
        if (!(_musicPlayer.Time >= due))
        {
            return;
        }

        _currentNoteSpawner = head.NoteNumber % 2 != 0 ? _noteSpawnerRed : _noteSpawnerBlue;

        // A note due before the clock has run a whole travel time could not show its approach.
        if (_musicPlayer.Time > travel)
        {
            _currentNoteSpawner.Spawn(head.Time, travel, head.Length)?.StartLate(_musicPlayer.TimeD - due);
        }

        queue.Dequeue();
    }

    /// <summary>A bullet of side <paramref name="notePolarity"/> hit a note, <paramref name="offset"/> seconds
    /// from the note's arrival when the bullet knows it (negative: early).</summary>
    public void NoteSuccess(Polarity notePolarity, bool perfect, float? offset = null)
    {
        if (_gameState != GameState.Playing || _paused)
        {
            return;
        }

        if (offset is { } seconds)
        {
            Timing.Add(seconds);
        }

        _consumedNotes++;
        _perfectRun = perfect ? _perfectRun + 1 : 0;
        _longestPerfectRun = Math.Max(_longestPerfectRun, _perfectRun);
        NoteHit?.Invoke(notePolarity);
        if (perfect)
        {
            _perfectNotes++;
            _perfectStreak = Math.Min(MaxPerfectStreak, _perfectStreak + 1);
            var effect = notePolarity == Polarity.Negative ? _successRed : _successBlue;
            if (effect is not null)
            {
                Instantiate(effect, Transform);
            }
        }
        else
        {
            _perfectStreak = 0;
        }

        _inGameUiManager.UpdatePerfect(_perfectStreak, Constants.Of(notePolarity));
        if (offset is { } timing)
        {
            _inGameUiManager.ShowHitTiming(timing, perfect, notePolarity);
        }
        Score += _perfectStreak + 1;
        _inGameUiManager.UpdateScore(Score);
    }

    /// <summary>A taken hold note has ended; <paramref name="holdRatio"/> is the share of it that was held.</summary>
    public void BonusScore(Polarity notePolarity, float holdRatio)
    {
        var bonus = (float)(_perfectStreak + 1) * holdRatio;
        Score += (int)MathF.Ceiling(bonus);
        _inGameUiManager.UpdateScore(Score);
    }

    /// <summary>A miss; counted only while playing and after the play's first hit.</summary>
    public void IncreaseWrong()
    {
        if (_gameState != GameState.Playing || _paused || _consumedNotes == 0)
        {
            return;
        }

        _perfectStreak = 0;
        _perfectRun = 0;
        _wrongNotes++;
        _inGameUiManager.UpdateMiss();
    }

    // the best per song and difficulty, kept across launches, and shown with the results
    private void RecordBest()
    {
        var song = GameStore.SongToPlay;
        var difficulty = GameStore.DifficultyToPlay;
        var bests = BestScores.Of(World);
        var results = Results;
        // a play cut short, its music over before its chart, is no best: the notes it never launched count for nothing
        var newBest = _noteReader.NoteSet.Count == 0 && bests.Record(song.songKey, difficulty, results);
        var best = bests.Get(song.songKey, difficulty)?.Score ?? 0;
        _inGameUiManager.ShowFullResults(results, difficulty, best, newBest);
    }

    /// <summary>Ends the play: stops the music, shows the results, then asks for an ad and reports the outcome.</summary>
    public void EndGame()
    {
        SetPaused(false);
        _gameState = GameState.Ended;
        _musicPlayer.PacesTime = false;
        _musicPlayer.Stop();
        _inGameUiManager.ShowTimingResults(Timing);
        Ended?.Invoke(Results);
        _inGameUiManager.ShowEndInfo(_consumedNotes, _wrongNotes, _perfectNotes, Score);
        RecordBest();
        if (AdsManager.Instance.Exists())
        {
            AdsManager.Instance!.ShowNonRewardAd();
        }

        // A play that had no chart at all proves nothing either way.
        if (_chartSize == 0)
        {
            Log.Warning("Play ended with an empty chart: reported neither as won nor as failed");
            return;
        }

        // A chart that is not used up means the play was cut short.
        var left = NoteReader.Instance!.NoteSet.Count;
        Log.Info(left == 0 ? "Play won" : "Play failed with " + left + " chart records left");
        if (AnalyticsManager.Instance.Exists())
        {
            if (left == 0)
            {
                AnalyticsManager.Instance!.LogWin();
            }
            else
            {
                AnalyticsManager.Instance!.LogFail();
            }
        }
    }
}
