using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Gameplay;
using Tandem.Game.Lives;
using Tandem.Game.Settings;

namespace Tandem.Game.Scenes;

/// <summary>Builds the play scene's display: the running labels, the hit pop-up and the results panel.</summary>
public static class PlayHud
{
    public const string CanvasName = "InGameUi";
    public const string PanelName = "PanelEndGame";

    /// <summary>Length of the pop-up's animation: a quick shrink into place, a pause, then it folds away.</summary>
    public const float PopupLength = 0.9f;

    public static InGameUiManager Build(Scene scene)
    {
        var canvas = scene.CreateObject(CanvasName).AddComponent<Rectangle>();
        canvas.Stretch();
        canvas.Color = Color.Clear;
        var root = canvas.GameObject;
        var ui = root.AddComponent<InGameUiManager>();

        ui.TextTitle = PlayUi.Text(root, "TextTitle", "", PlayUi.TopLeft, new Vector2(28, -18), new Vector2(640, 40),
            30, PlayPalette.Text, TextAlignment.Left);
        ui.TextArtist = PlayUi.Text(root, "TextArtist", "", PlayUi.TopLeft, new Vector2(28, -56), new Vector2(640, 28),
            20, PlayPalette.Muted, TextAlignment.Left);
        ui.TextScore = PlayUi.Text(root, "TextScore", "Score: 0", PlayUi.TopRight, new Vector2(-28, -18), new Vector2(360, 40),
            30, PlayPalette.Text, TextAlignment.Right);

        ui.TextPopup = PlayUi.Text(root, "TextPopup", "", PlayUi.TopCenter, new Vector2(0, -74), new Vector2(560, 60),
            44, PlayPalette.Text);
        var popup = ui.TextPopup.Transform;
        popup.LocalScale = Vector3.Zero;
        ui.AnimatorPopupText = ui.TextPopup.GameObject.AddComponent<Animator>();
        ui.AnimatorPopupText.AddState(InGameUiManager.PopupState, PopupLength, t => popup.SetUniformScale(PopupScale(t)));
        // under the pop-up, and scaled with it
        ui.TextPopupTiming = PlayUi.Text(ui.TextPopup.GameObject, "TextPopupTiming", "", PlayUi.BottomCenter,
            new Vector2(0, -30), new Vector2(300, 30), 22, PlayPalette.Text);

        BuildMeter(root, ui);

        if (scene.World.Input.MousePresent)
        {
            PlayUi.Text(root, "TextEscapeHint", "Esc: pause", PlayUi.TopLeft, new Vector2(28, -88), new Vector2(300, 24),
                16, PlayPalette.Muted.WithAlpha(0.7f), TextAlignment.Left);
        }

        var keys = new KeyBindings(scene.World.Preferences);
        var resultsBar = BuildResults(root, ui);
        // after the results, so that it draws over them (it never shows with them)
        var pause = PlayPauseUi.Build(root, ui, keys, out var pauseBar);
        var retry = root.AddComponent<QuickRetry>();
        retry.Display = ui;
        retry.Pause = pause;
        retry.RetryKey = keys.Get(KeyAction.Retry);
        retry.Bars.Add(resultsBar);
        retry.Bars.Add(pauseBar);
        retry.Messages.Add(pause.Hint);
        return ui;
    }

    /// <summary>Width of the hit-error meter in reference pixels.</summary>
    public const float MeterWidth = 360f;

    /// <summary>Scale of the pop-up <paramref name="t"/> seconds into its animation.</summary>
    public static float PopupScale(float t)
    {
        if (t < 0.15f)
        {
            float u = 1f - t / 0.15f;
            return 1f + 0.5f * u * u;
        }
        if (t < 0.7f)
        {
            return 1f;
        }
        float v = Math.Min(1f, (t - 0.7f) / 0.2f);
        return 1f - v * v;
    }

    // Under the stations, at the foot of the field: the latest hits against the perfect band.
    private static void BuildMeter(GameObject root, InGameUiManager ui)
    {
        var meter = PlayUi.Add<HitErrorMeter>(root, "HitErrorMeter", PlayUi.BottomCenter, new Vector2(0, 34),
            new Vector2(MeterWidth, 22));
        meter.Range = PlayTuning.HitWindow;
        meter.PerfectBand = PlayTuning.PerfectWindow;
        meter.BarColor = PlayPalette.PanelFill;
        meter.BandColor = PlayPalette.PanelBorder.WithAlpha(0.8f);
        meter.CentreColor = PlayPalette.Text;
        ui.HitMeter = meter;
        var early = PlayUi.Text(meter.GameObject, "MeterEarly", "EARLY", new Vector2(0f, 0.5f), new Vector2(-12, 0),
            new Vector2(80, 22), 14, PlayPalette.Muted, TextAlignment.Right);
        early.Pivot = new Vector2(1f, 0.5f);
        var late = PlayUi.Text(meter.GameObject, "MeterLate", "LATE", new Vector2(1f, 0.5f), new Vector2(12, 0),
            new Vector2(80, 22), 14, PlayPalette.Muted, TextAlignment.Left);
        late.Pivot = new Vector2(0f, 0.5f);
    }

    private static Slider BuildResults(GameObject root, InGameUiManager ui)
    {
        // The panel is a dimmed backdrop over the whole field, holding the results card.
        var backdrop = PlayUi.Add<Panel>(root, PanelName, PlayUi.Center, Vector2.Zero, Vector2.Zero);
        backdrop.Stretch();
        backdrop.Color = PlayPalette.Backdrop;
        ui.PanelEndGame = backdrop.GameObject;

        var card = PlayUi.Add<Rectangle>(backdrop.GameObject, "ResultsCard", PlayUi.Center, Vector2.Zero, new Vector2(540, 600));
        card.Color = PlayPalette.PanelFill;
        card.BorderColor = PlayPalette.PanelBorder;
        card.Roundness = 0.06f;
        var obj = card.GameObject;

        ui.TextInfoTitle = PlayUi.Text(obj, "TextInfoTitle", "", PlayUi.TopCenter, new Vector2(0, -28), new Vector2(500, 44),
            34, PlayPalette.Text);
        ui.TextInfoArtist = PlayUi.Text(obj, "TextInfoArtist", "", PlayUi.TopCenter, new Vector2(0, -72), new Vector2(500, 28),
            20, PlayPalette.Muted);
        var rule = PlayUi.Add<Rectangle>(obj, "Rule", PlayUi.TopCenter, new Vector2(0, -114), new Vector2(440, 2));
        rule.Color = PlayPalette.PanelBorder;

        ui.TextPlayInfoPerfect = Line(obj, "TextPlayInfoPerfect", -134);
        ui.TextPlayInfoMiss = Line(obj, "TextPlayInfoMiss", -172);
        ui.TextPlayInfoSuccessRate = Line(obj, "TextPlayInfoSuccessRate", -210);
        ui.TextPlayInfoScore = PlayUi.Text(obj, "TextPlayInfoScore", "", PlayUi.TopCenter, new Vector2(0, -254),
            new Vector2(440, 44), 34, PlayPalette.Text);
        ui.TextPlayInfoMeanOffset = PlayUi.Text(obj, "TextPlayInfoMeanOffset", "", PlayUi.TopCenter, new Vector2(-112, -306),
            new Vector2(216, 28), 20, PlayPalette.Muted);
        ui.TextPlayInfoSpread = PlayUi.Text(obj, "TextPlayInfoSpread", "", PlayUi.TopCenter, new Vector2(112, -306),
            new Vector2(216, 28), 20, PlayPalette.Muted);
        ui.TextCalibrationHint = PlayUi.Text(obj, "TextCalibrationHint", "", PlayUi.TopCenter, new Vector2(0, -340),
            new Vector2(500, 24), 17, PlayPalette.Hint);

        ui.ButtonRestart = PlayUi.Button(obj, "ButtonRestart", "Restart", new Vector2(-118, -80), new Vector2(208, 54),
            PlayPalette.Button);
        ui.ButtonRestart.OnClick += ui.Restart;
        var menu = PlayUi.Button(obj, "ButtonSongMenu", "Song Menu", new Vector2(118, -80), new Vector2(208, 54),
            PlayPalette.ButtonQuiet);
        menu.OnClick += ui.GoToSongMenu;

        var lives = LivesPanel.Create(obj).GetComponent<UiElement>()!;
        lives.Place(PlayUi.BottomCenter, new Vector2(0, 60), new Vector2(LivesPanel.Width, LivesPanel.Height));
        return PlayPauseUi.RetryBar(obj, "ResultsRetryBar", new Vector2(0, 20));
    }

    private static Label Line(GameObject panel, string name, float y) =>
        PlayUi.Text(panel, name, "", PlayUi.TopCenter, new Vector2(0, y), new Vector2(440, 34), 26, PlayPalette.Text);
}
