/*
 * Creates one transparent canvas over the play field and hangs the whole display on it, storing
 * the parts in the fields of an InGameUiManager on the same object. Build lays out the running
 * labels, then has BuildMeter and BuildResults add theirs and PlayPauseUi add the pause menu. Last
 * it ties the menus together: the quick retry gets both menus' bars and hints, and the navigator
 * is told which menu is in front. The order matters, since later children draw over earlier ones
 * and the closing steps read what the results and pause builders have set.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Gameplay;
using Tandem.Game.Common;
using Tandem.Game.Lives;
using Tandem.Game.Settings;

namespace Tandem.Game.Scenes;

/// <summary>Builds the play scene's display: the running labels, the hit pop-up and the results panel.</summary>
public static class PlayHud
{
    public const string CanvasName = "InGameUi";
    public const string PanelName = "PanelEndGame";

    /// <summary>What Escape does on the results panel.</summary>
    public const string ResultsEscapeHint = "Esc: song menu";

    /// <summary>Length of the pop-up's animation: a quick shrink into place, a pause, then it folds away.</summary>
    public const float PopupLength = 0.9f;

    /// <summary>Width of the hit-error meter in reference pixels.</summary>
    public const float MeterWidth = 360f;

    /// <summary>
    /// Needs a song already chosen in GameStore, because the pause card reads its title while it is
    /// built. PlaySceneBuilder looks up the PauseMenu on the returned manager's object, so both
    /// must stay on this root.
    /// </summary>
    public static InGameUiManager Build(Scene scene)
    {
        var canvas = scene.CreateObject(CanvasName).AddComponent<Rectangle>();
        canvas.Stretch();
        canvas.Color = Color.Clear;
        var root = canvas.GameObject;
        var ui = root.AddComponent<InGameUiManager>();

        // Offsets count from the anchor with y pointing up, so labels hung from the top take a
        // negative y, and those on the right a negative x as well.
        ui.TextTitle = PlayUi.Text(root, "TextTitle", "", PlayUi.TopLeft, new Vector2(28, -18), new Vector2(640, 40),
            30, PlayPalette.Text, TextAlignment.Left);
        ui.TextArtist = PlayUi.Text(root, "TextArtist", "", PlayUi.TopLeft, new Vector2(28, -56), new Vector2(640, 28),
            20, PlayPalette.Muted, TextAlignment.Left);
        ui.TextScore = PlayUi.Text(root, "TextScore", "Score: 0", PlayUi.TopRight, new Vector2(-28, -18), new Vector2(360, 40),
            30, PlayPalette.Text, TextAlignment.Right);

        ui.TextPopup = PlayUi.Text(root, "TextPopup", "", PlayUi.TopCenter, new Vector2(0, -74), new Vector2(560, 60),
            44, PlayPalette.Text);
        var popup = ui.TextPopup.Transform;
        // Scale zero keeps the pop-up out of sight until its animation first sets a scale.
        popup.LocalScale = Vector3.Zero;
        ui.AnimatorPopupText = ui.TextPopup.GameObject.AddComponent<Animator>();
        // PopupScale reaches zero at 0.9 seconds, which is PopupLength; change the two together,
        // or the pop-up is cut off or lingers folded.
        ui.AnimatorPopupText.AddState(InGameUiManager.PopupState, PopupLength, t => popup.SetUniformScale(PopupScale(t)));
        // under the pop-up, and scaled with it
        ui.TextPopupTiming = PlayUi.Text(ui.TextPopup.GameObject, "TextPopupTiming", "", PlayUi.BottomCenter,
            new Vector2(0, -30), new Vector2(300, 30), 22, PlayPalette.Text);

        BuildMeter(root, ui);

        var progress = PlayUi.Add<Slider>(root, "SongProgress", PlayUi.TopCenter, Vector2.Zero, new Vector2(0, 4));
        // The anchors run from the left edge to the right along the top, so the bar takes its
        // width from the canvas and its own size adds only the height of 4.
        progress.AnchorMin = new Vector2(0f, 1f);
        progress.AnchorMax = new Vector2(1f, 1f);
        // The slider only shows progress; the player must not be able to drag it.
        progress.Interactable = false;
        progress.BackgroundColor = PlayPalette.PanelFill;
        progress.FillColor = PlayPalette.Muted.WithAlpha(0.7f);
        root.AddComponent<SongProgress>().Bar = progress;
        root.AddComponent<HitSound>();

        // A present mouse is taken as the sign of a keyboard, as for the station hints, so a touch
        // device is not shown a key it lacks.
        if (scene.World.Input.MousePresent)
        {
            PlayUi.Text(root, "TextEscapeHint", "Esc: pause", PlayUi.TopLeft, new Vector2(28, -88), new Vector2(300, 24),
                16, PlayPalette.Muted.WithAlpha(0.7f), TextAlignment.Left);
        }

        var keys = new KeyBindings(scene.World.Preferences);
        // first, so that it sees a key before the controls act on it
        var navigator = root.AddComponent<MenuNavigator>();
        // Must run before the retry and navigator steps below, which read the PanelEndGame and
        // TextResultsHint it sets.
        var resultsBar = BuildResults(root, ui, keys);
        // after the results, so that it draws over them (it never shows with them)
        var pause = PlayPauseUi.Build(root, ui, keys, out var pauseBar);
        var retry = root.AddComponent<QuickRetry>();
        retry.Display = ui;
        retry.Pause = pause;
        retry.RetryKey = keys.Get(KeyAction.Retry);
        // Both menus' bars and hints go to the one QuickRetry, so holding the key serves the
        // results card and the pause card alike.
        retry.Bars.Add(resultsBar);
        retry.Bars.Add(pauseBar);
        retry.Messages.Add(pause.Hint);
        retry.Messages.Add(ui.TextResultsHint);
        // a retry key rebound in the pause menu's settings holds for this play's menus
        pause.Settings!.KeysChanged += () =>
        {
            // Reads the bindings again from the preferences and renews the working key and both
            // hints together, so the text keeps naming the key that acts. With no retry key bound,
            // HintText leaves only the Escape part.
            var bound = new KeyBindings(scene.World.Preferences);
            retry.RetryKey = bound.Get(KeyAction.Retry);
            pause.Hint.Text = PlayPauseUi.HintText(PlayPauseUi.EscapeHint, bound);
            ui.TextResultsHint.Text = PlayPauseUi.HintText(ResultsEscapeHint, bound);
        };
        // Takes the results card as the backdrop's first child, so nothing may be added to the
        // backdrop before it. The scope below tries open settings first, then the pause menu, then
        // this card, and is null when none of them is in front.
        var results = ui.PanelEndGame.Transform.Children[0].GameObject;
        // the menus only: while the play runs, the arrows are side keys
        navigator.Scope = () => pause.Settings is { IsOpen: true } settings ? settings.GameObject
            : pause.IsMenuShown ? pause.Menu
            : ui.ResultsInFront ? results
            : null;
        return ui;
    }

    /// <summary>Scale of the pop-up <paramref name="t"/> seconds into its animation.</summary>
    public static float PopupScale(float t)
    {
        // Eases from 1.5 down to 1: at 0 seconds u is 1 and the scale 1.5, at 0.075 u is 0.5 and
        // the scale 1.125.
        if (t < 0.15f)
        {
            float u = 1f - t / 0.15f;
            return 1f + 0.5f * u * u;
        }
        if (t < 0.7f)
        {
            return 1f;
        }
        // Folds away over the last 0.2 seconds: at 0.8 v is 0.5 and the scale 0.75. The cap at 1
        // holds the scale at zero afterwards, where it would otherwise turn negative and show the
        // text flipped.
        float v = Math.Min(1f, (t - 0.7f) / 0.2f);
        return 1f - v * v;
    }

    // Under the stations, at the foot of the field: the latest hits against the perfect band.
    private static void BuildMeter(GameObject root, InGameUiManager ui)
    {
        var meter = PlayUi.Add<HitErrorMeter>(root, "HitErrorMeter", PlayUi.BottomCenter, new Vector2(0, 34),
            new Vector2(MeterWidth, 22));
        // Range and band come from the tuning constants, so the meter's scale follows when the
        // windows are changed.
        meter.Range = PlayTuning.HitWindow;
        meter.PerfectBand = PlayTuning.PerfectWindow;
        meter.BarColor = PlayPalette.PanelFill;
        meter.BandColor = PlayPalette.PanelBorder.WithAlpha(0.8f);
        meter.CentreColor = PlayPalette.Text;
        ui.HitMeter = meter;
        meter.GameObject.AddComponent<MeterVisibility>();
        var early = PlayUi.Text(meter.GameObject, "MeterEarly", "EARLY", new Vector2(0f, 0.5f), new Vector2(-12, 0),
            new Vector2(80, 22), 14, PlayPalette.Muted, TextAlignment.Right);
        // With the pivot on its right edge, the label ends 12 pixels left of the meter whatever
        // its width; LATE mirrors this on the other side.
        early.Pivot = new Vector2(1f, 0.5f);
        var late = PlayUi.Text(meter.GameObject, "MeterLate", "LATE", new Vector2(1f, 0.5f), new Vector2(12, 0),
            new Vector2(80, 22), 14, PlayPalette.Muted, TextAlignment.Left);
        late.Pivot = new Vector2(0f, 0.5f);
    }

    /// <summary>
    /// Fills the manager's result fields with labels that are mostly empty until a play's figures
    /// are written into them. Returns the card's retry bar, which has no field on the manager, so
    /// that Build can pass it to QuickRetry.
    /// </summary>
    private static Slider BuildResults(GameObject root, InGameUiManager ui, KeyBindings keys)
    {
        // The panel is a dimmed backdrop over the whole field, holding the results card.
        var backdrop = PlayUi.Add<Panel>(root, PanelName, PlayUi.Center, Vector2.Zero, Vector2.Zero);
        // Replaces the zero size given above by the full canvas.
        backdrop.Stretch();
        backdrop.Color = PlayPalette.Backdrop;
        ui.PanelEndGame = backdrop.GameObject;

        var card = PlayUi.Add<Rectangle>(backdrop.GameObject, "ResultsCard", PlayUi.Center, Vector2.Zero, new Vector2(600, 680));
        card.Color = PlayPalette.PanelFill;
        card.BorderColor = PlayPalette.PanelBorder;
        card.Roundness = 0.06f;
        var obj = card.GameObject;

        ui.TextInfoTitle = PlayUi.Text(obj, "TextInfoTitle", "", PlayUi.TopCenter, new Vector2(0, -22), new Vector2(540, 44),
            34, PlayPalette.Text);
        ui.TextInfoArtist = PlayUi.Text(obj, "TextInfoArtist", "", PlayUi.TopCenter, new Vector2(0, -64), new Vector2(540, 28),
            20, PlayPalette.Muted);
        var rule = PlayUi.Add<Rectangle>(obj, "Rule", PlayUi.TopCenter, new Vector2(0, -102), new Vector2(520, 2));
        rule.Color = PlayPalette.PanelBorder;

        // left: the grade and "New best!"; right: the counts, the score and the best; below: the timing
        ui.TextGrade = PlayUi.Text(obj, "TextGrade", "", PlayUi.TopCenter, new Vector2(-160, -122), new Vector2(180, 150),
            128, PlayPalette.Text);
        ui.TextNewBest = PlayUi.Text(obj, "TextNewBest", "", PlayUi.TopCenter, new Vector2(-160, -280), new Vector2(180, 30),
            22, Common.Constants.Blue);
        ui.TextDifficulty = PlayUi.Text(obj, "TextDifficulty", "", PlayUi.TopCenter, new Vector2(-160, -316), new Vector2(180, 24),
            18, PlayPalette.Muted);

        // Five rows, 34 apart and 32 high, leave a gap of 2. The column is 300 wide about x 90, so
        // it runs from -60 to 240 and clears the grade column, which ends at -70.
        ui.TextPlayInfoPerfect = Line(obj, "TextPlayInfoPerfect", -118);
        ui.TextPlayInfoGreat = Line(obj, "TextPlayInfoGreat", -152);
        ui.TextPlayInfoMiss = Line(obj, "TextPlayInfoMiss", -186);
        ui.TextPlayInfoSuccessRate = Line(obj, "TextPlayInfoSuccessRate", -220);
        ui.TextPlayInfoStreak = Line(obj, "TextPlayInfoStreak", -254);
        ui.TextPlayInfoScore = PlayUi.Text(obj, "TextPlayInfoScore", "", PlayUi.TopCenter, new Vector2(90, -294),
            new Vector2(300, 44), 34, PlayPalette.Text, TextAlignment.Left);
        ui.TextPlayInfoBest = PlayUi.Text(obj, "TextPlayInfoBest", "", PlayUi.TopCenter, new Vector2(90, -340),
            new Vector2(300, 26), 20, PlayPalette.Muted, TextAlignment.Left);
        // The two timing labels are 250 wide about -130 and 130, which leaves 10 between them at
        // the card's middle.
        ui.TextPlayInfoMeanOffset = PlayUi.Text(obj, "TextPlayInfoMeanOffset", "", PlayUi.TopCenter, new Vector2(-130, -382),
            new Vector2(250, 26), 19, PlayPalette.Muted);
        ui.TextPlayInfoSpread = PlayUi.Text(obj, "TextPlayInfoSpread", "", PlayUi.TopCenter, new Vector2(130, -382),
            new Vector2(250, 26), 19, PlayPalette.Muted);
        ui.TextCalibrationHint = PlayUi.Text(obj, "TextCalibrationHint", "", PlayUi.TopCenter, new Vector2(0, -412),
            new Vector2(540, 24), 17, PlayPalette.Hint);

        // Restart is hidden without lives: the row then centres Song Menu on its own.
        var row = PlayUi.Add<Rectangle>(obj, "ResultsButtons", PlayUi.Center, new Vector2(0, -136), new Vector2(440, 54));
        row.Color = Color.Clear;
        row.GameObject.AddComponent<RowLayout>().Spacing = 28f;
        // Both buttons are given position zero because the row's layout places them. Restart is
        // kept on the manager so that it can be hidden later.
        ui.ButtonRestart = PlayUi.Button(row.GameObject, "ButtonRestart", "Restart", Vector2.Zero, new Vector2(208, 54),
            PlayPalette.Button);
        ui.ButtonRestart.OnClick += ui.Restart;
        var menu = PlayUi.Button(row.GameObject, "ButtonSongMenu", "Song Menu", Vector2.Zero, new Vector2(208, 54),
            PlayPalette.ButtonQuiet);
        menu.OnClick += ui.GoToSongMenu;

        // Kept on the manager because the KeysChanged handler in Build rewrites it.
        ui.TextResultsHint = PlayUi.Text(obj, "ResultsHint", PlayPauseUi.HintText(ResultsEscapeHint, keys), PlayUi.TopCenter,
            new Vector2(0, -516), new Vector2(520, 22), 16, PlayPalette.Muted);

        // The lives panel must carry a UiElement, since the lookup's result is used unchecked.
        var lives = LivesPanel.Create(obj).GetComponent<UiElement>()!;
        lives.Place(PlayUi.BottomCenter, new Vector2(0, 52), new Vector2(LivesPanel.Width, LivesPanel.Height));
        // The hint above ends 538 below the top of the 680 high card; a bar 4 high, raised 126
        // from the bottom, starts at 550, just under it.
        return PlayPauseUi.RetryBar(obj, "ResultsRetryBar", new Vector2(0, 126));
    }

    /// <summary>
    /// One row of the right-hand column; only the height differs between rows, so they stay aligned
    /// on the left.
    /// </summary>
    private static Label Line(GameObject panel, string name, float y) =>
        PlayUi.Text(panel, name, "", PlayUi.TopCenter, new Vector2(90, y), new Vector2(300, 32), 24, PlayPalette.Text,
            TextAlignment.Left);
}
