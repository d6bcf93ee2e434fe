using System.Globalization;
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Common;
using Tandem.Game.Lives;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;
using Vessmar.Data;

namespace Tandem.Game.Gameplay;

/// <summary>
/// The play scene's display: title, artist, score and the hit pop-up during the play, the results
/// panel at its end, and the restart and song-menu controls on that panel.
/// </summary>
public class InGameUiManager : Component
{
    public const string PopupState = "TextResize";

    public const float PopupFadeDuration = 0.05f;

    // Scene wiring.
    public Label TextTitle = null!;
    public Label TextArtist = null!;
    public Label TextScore = null!;
    public Label TextInfoTitle = null!;
    public Label TextInfoArtist = null!;
    public Label TextPlayInfoPerfect = null!;
    public Label TextPlayInfoMiss = null!;
    public Label TextPlayInfoSuccessRate = null!;
    public Label TextPlayInfoScore = null!;
    public Label TextPopup = null!;
    public Button ButtonRestart = null!;
    public GameObject PanelEndGame = null!;
    public Animator AnimatorPopupText = null!;

    // Beyond the design's panel: plain hits, the longest streak, the grade and the best.
    public Label TextPlayInfoGreat = null!;
    public Label TextPlayInfoStreak = null!;
    public Label TextPlayInfoBest = null!;
    public Label TextGrade = null!;
    public Label TextNewBest = null!;
    public Label TextDifficulty = null!;
    public Label TextResultsHint = null!;

    // Timing feedback.
    public Label? TextPopupTiming;
    public HitErrorMeter? HitMeter;
    public Label? TextPlayInfoMeanOffset;
    public Label? TextPlayInfoSpread;
    public Label? TextCalibrationHint;

    private bool _restarting;

    protected override void Start()
    {
        Wiring.Of(this).Has(TextTitle).Has(TextArtist).Has(TextScore).Has(TextInfoTitle).Has(TextInfoArtist)
            .Has(TextPlayInfoPerfect).Has(TextPlayInfoMiss).Has(TextPlayInfoSuccessRate).Has(TextPlayInfoScore)
            .Has(TextPopup).Has(ButtonRestart).Has(PanelEndGame).Has(AnimatorPopupText).Check();
        PanelEndGame.Transform.LocalScale = Vector3.Zero;
        var song = GameStore.SongToPlay;
        TextTitle.Text = song.ShownTitle;
        TextArtist.Text = song.ByLine;
        TextInfoTitle.Text = song.ShownTitle;
        TextInfoArtist.Text = song.ByLine;
        ButtonRestart.GameObject.SetActive(GameStore.PlayerLives > 0);
    }

    public void UpdateScore(int score)
    {
        TextScore.Text = "Score: " + Number(score);
    }

    public void UpdatePerfect(int perfectStreak, Color color)
    {
        TextPopup.Text = perfectStreak switch
        {
            0 => "GREAT!",
            1 => "PERFECT!",
            10 => "MAX PERFECT!",
            _ => "PERFECT x" + Number(perfectStreak),
        };
        TextPopup.Color = color;
        if (TextPopupTiming is not null)
        {
            TextPopupTiming.Text = "";
        }
        AnimatorPopupText.CrossFade(PopupState, PopupFadeDuration);
    }

    public void UpdateMiss()
    {
        if (TextPopupTiming is not null)
        {
            TextPopupTiming.Text = "";
        }
        TextPopup.Text = "Miss";
        TextPopup.Color = new Color(1f, 1f, 1f, 1f);
        AnimatorPopupText.CrossFade(PopupState, PopupFadeDuration);
    }

    /// <summary>
    /// Fills the rest of the results panel: plain hits, the longest perfect streak, the grade, the difficulty and
    /// the song's best at it (<paramref name="best"/>, counting this play) with "New best!" when this play set it.
    /// </summary>
    public void ShowFullResults(PlayResults results, Difficulty difficulty, int best, bool newBest)
    {
        TextPlayInfoGreat.Text = "Great: " + Number(results.Plain);
        TextPlayInfoStreak.Text = "Longest streak: " + Number(results.LongestPerfectRun);
        TextGrade.Text = results.Grade.ToString();
        TextGrade.Color = results.Grade switch
        {
            Grade.S => Common.Constants.Blue,
            Grade.D => _lowGradeColor,
            _ => new Color(1f, 1f, 1f, 1f),
        };
        TextDifficulty.Text = Settings.DifficultyChoice.Name(difficulty);
        TextNewBest.Text = newBest ? "New best!" : "";
        TextPlayInfoBest.Text = "Best: " + Number(best);
    }

    private static readonly Color _lowGradeColor = Color.FromBytes(150, 160, 185);

    /// <summary>
    /// Shows a hit's timing: a tick on the meter and, when the hit was not perfect, EARLY or LATE under the
    /// pop-up (which <see cref="UpdatePerfect"/> has just set).
    /// </summary>
    public void ShowHitTiming(float offset, bool perfect, Polarity side)
    {
        HitMeter?.AddHit(offset, side);
        if (TextPopupTiming is not null)
        {
            TextPopupTiming.Text = perfect ? "" : offset < 0 ? "EARLY" : "LATE";
            TextPopupTiming.Color = TextPopup.Color;
        }
    }

    /// <summary>The results' timing lines: the mean offset and spread, and a word about calibrating when
    /// the hits lean far one way.</summary>
    public void ShowTimingResults(HitTiming timing)
    {
        if (TextPlayInfoMeanOffset is not null)
        {
            TextPlayInfoMeanOffset.Text = "Mean offset: " + Number(timing.MeanMs) + " ms";
        }
        if (TextPlayInfoSpread is not null)
        {
            TextPlayInfoSpread.Text = "Spread: " + Number(timing.SpreadMs) + " ms";
        }
        if (TextCalibrationHint is not null)
        {
            TextCalibrationHint.Text = timing.SuggestsCalibration
                ? "Your hits land " + Number(Math.Abs(timing.MeanMs)) + " ms " + (timing.MeanMs < 0 ? "early" : "late")
                  + " on average: try Calibrate in Settings"
                : "";
        }
    }

    public void ShowEndInfo(int successCount, int missCount, int perfectCount, int score)
    {
        var accuracy = successCount + missCount <= 0 ? 0 : successCount * 100 / (successCount + missCount);
        PanelEndGame.Transform.LocalScale = Vector3.One;
        TextPlayInfoPerfect.Text = "Perfect: " + Number(perfectCount);
        TextPlayInfoMiss.Text = "Miss: " + Number(missCount);
        TextPlayInfoSuccessRate.Text = "Accuracy: " + Number(accuracy) + "%";
        TextPlayInfoScore.Text = "Score: " + Number(score);
    }

    /// <summary>Whether the results panel shows.</summary>
    public bool ResultsShown => PanelEndGame.Transform.LocalScale.X == 1f;

    /// <summary>Whether the results panel shows with no advertisement over it, so that its keys act.</summary>
    public bool ResultsInFront => ResultsShown && !Services.AdOverlay.IsShowing;

    public void Restart() => TryRestart();

    /// <summary>Spends a life and plays the song again; false (with "No more lives" logged) when none is left.</summary>
    public bool TryRestart()
    {
        if (_restarting)
        {
            return true;
        }

        if (PlayerLiveManager.Instance.Exists() && PlayerLiveManager.Instance!.ConsumeLife())
        {
            // one restart per scene: a second press before the reload would spend a second life
            _restarting = true;
            World.Scenes.LoadSceneAsync(World.Scenes.ActiveSceneName);
            return true;
        }

        Log.Info("No more lives");
        return false;
    }

    public void GoToSongMenu()
    {
        World.Scenes.LoadSceneAsync(HomeScene.Name);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
