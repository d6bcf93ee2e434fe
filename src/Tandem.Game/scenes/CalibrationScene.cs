/*
 * Lays out the screen on which the player taps along to clicks, and wires it to a
 * CalibrationController that does the measuring. Open loads the scene by its Name, and Build
 * creates the objects from the full-window canvas inwards to the card. Build only sets the
 * starting look: it hands the controller its player, texts, dots, meter and buttons through
 * fields, and sends button clicks to its Apply, Retry and Cancel. Rows on the card are offsets
 * from its top or bottom edge, so a more negative y under TopCenter lies further down.
 */
using System.Numerics;
using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.UI;
using Tandem.Game.Calibration;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Settings;

namespace Tandem.Game.Scenes;

/// <summary>
/// The scene "Calibration": a card in the play scenes' colours with the count, the sixteen clicks as dots,
/// the early/late meter of the taps, and Apply, Retry and Cancel once the track has played.
/// </summary>
public static class CalibrationScene
{
    public const string Name = "Calibration";

    /// <summary>How far either side of a click the meter reaches: as far as a late tap still counts.</summary>
    public const float MeterRange = (float)CalibrationResult.MaxLate;

    /// <summary>Opens the calibration (from the song menu or the settings).</summary>
    public static void Open(World world) => world.Scenes.LoadSceneAsync(Name);

    public static CalibrationController Build(Scene scene)
    {
        scene.World.Camera.BackgroundColor = PlayPalette.Background;
        var canvas = scene.CreateObject("CalibrationUi").AddComponent<Rectangle>();
        canvas.Stretch();
        canvas.Color = PlayPalette.Background;
        var root = canvas.GameObject;
        // Apply, Retry and Cancel from the keyboard or a pad, as in every menu
        var navigator = root.AddComponent<MenuNavigator>();

        var card = PlayUi.Add<Rectangle>(root, "CalibrationCard", PlayUi.Center, Vector2.Zero, new Vector2(760, 540));
        card.Color = PlayPalette.PanelFill;
        card.BorderColor = PlayPalette.PanelBorder;
        card.Roundness = 0.06f;
        var c = card.GameObject;

        var keys = new KeyBindings(scene.World.Preferences);
        // The wording is settled once, while the scene is built. Key names come from the stored
        // bindings, so a rebound key shows correctly the next time the scene loads, not while it
        // is open.
        var keyText = scene.World.Input.MousePresent
            ? "Press " + KeyNames.Of(keys.Get(KeyAction.Blue)) + " or " + KeyNames.Of(keys.Get(KeyAction.Red)) + " on every high click"
            : "Tap the screen on every high click";
        PlayUi.Text(c, "CalibrationTitle", "Calibration", PlayUi.TopCenter, new Vector2(0, -26), new Vector2(700, 44), 34,
            PlayPalette.Text);
        PlayUi.Text(c, "CalibrationHint", keyText, PlayUi.TopCenter, new Vector2(0, -72), new Vector2(700, 28), 20,
            PlayPalette.Muted);
        var rule = PlayUi.Add<Rectangle>(c, "Rule", PlayUi.TopCenter, new Vector2(0, -112), new Vector2(640, 2));
        rule.Color = PlayPalette.PanelBorder;

        // Created before the widgets below because they are stored in its fields and the buttons
        // subscribe its methods.
        var controller = c.AddComponent<CalibrationController>();
        controller.Player = c.AddComponent<AudioPlayer>();
        controller.TextStatus = PlayUi.Text(c, "CalibrationStatus", "Get ready", PlayUi.TopCenter, new Vector2(0, -130),
            new Vector2(700, 64), 52, PlayPalette.Text);
        controller.TextDetail = PlayUi.Text(c, "CalibrationDetail", "", PlayUi.TopCenter, new Vector2(0, -198),
            new Vector2(700, 28), 20, PlayPalette.Muted);

        controller.DotIdle = PlayPalette.PanelBorder;
        controller.DotPassed = PlayPalette.Text;
        controller.Dots = BuildDots(c);

        var meter = PlayUi.Add<HitErrorMeter>(c, "CalibrationMeter", PlayUi.TopCenter, new Vector2(0, -310), new Vector2(560, 40));
        // The meter takes one range for both sides, in seconds. The early limit is a separate
        // constant, which is why the scale text below prints both numbers.
        meter.Range = MeterRange;
        meter.PerfectBand = PlayTuning.PerfectWindow;
        meter.BarColor = PlayPalette.Background;
        meter.BandColor = PlayPalette.PanelBorder.WithAlpha(0.8f);
        meter.CentreColor = PlayPalette.Text;
        controller.Meter = meter;
        MeterLabel(meter.GameObject, "MeterEarly", "EARLY", 0f);
        MeterLabel(meter.GameObject, "MeterLate", "LATE", 1f);
        PlayUi.Text(c, "MeterScale", "Taps count from " + Milliseconds(CalibrationResult.MaxEarly) + " ms early to "
            + Milliseconds(CalibrationResult.MaxLate) + " ms late", PlayUi.TopCenter, new Vector2(0, -356),
            new Vector2(560, 20), 14, PlayPalette.Muted.WithAlpha(0.8f));

        controller.TextFooter = PlayUi.Text(c, "CalibrationFooter", "", PlayUi.BottomCenter, new Vector2(0, 120),
            new Vector2(700, 24), 17, PlayPalette.Muted);

        // under the footer once the track has played
        var choices = new GameObject("CalibrationChoices", c.Transform).AddComponent<Rectangle>();
        // An invisible container, so the three buttons can be handled as one object. They are 200
        // wide with centres 220 apart, which leaves gaps of 20 and a row of 640 inside its 700.
        choices.Place(PlayUi.BottomCenter, new Vector2(0, 36), new Vector2(700, 60), PlayUi.BottomCenter);
        choices.Color = Color.Clear;
        controller.Choices = choices.GameObject;
        // Limits keyboard and pad navigation to the buttons of this row. It is set here, not where
        // the navigator is added, because the row has to exist first.
        navigator.Scope = () => choices.GameObject;
        controller.ButtonApply = PlayUi.Button(choices.GameObject, "ButtonApply", "Apply", new Vector2(-220, 0),
            new Vector2(200, 54), PlayPalette.Button);
        controller.ButtonApply.OnClick += controller.Apply;
        PlayUi.Button(choices.GameObject, "ButtonRetry", "Retry", Vector2.Zero, new Vector2(200, 54), PlayPalette.ButtonQuiet)
            .OnClick += controller.Retry;
        PlayUi.Button(choices.GameObject, "ButtonCancel", "Cancel", new Vector2(220, 0), new Vector2(200, 54),
            PlayPalette.ButtonQuiet).OnClick += controller.Cancel;
        return controller;
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut a product such as 119.9999 down to 119.
    /// </summary>
    private static string Milliseconds(double seconds) =>
        ((int)Math.Round(seconds * 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Rectangle[] BuildDots(GameObject card)
    {
        const float spacing = 30f;
        // Index order is left to right. The row grows with the click count, and beyond 25 dots it
        // would be wider than the 760 card.
        var dots = new Rectangle[ClickTrack.TapClicks];
        // Centres the row on the card: sixteen dots give -30 * 15 / 2 = -225 for the first and 225
        // for the last.
        var first = -spacing * (dots.Length - 1) / 2f;
        for (var i = 0; i < dots.Length; i++)
        {
            var dot = PlayUi.Add<Rectangle>(card, "Dot" + i, PlayUi.TopCenter, new Vector2(first + i * spacing, -252),
                new Vector2(14, 14));
            dot.Roundness = 1f;
            dots[i] = dot;
        }
        return dots;
    }

    private static void MeterLabel(GameObject meter, string name, string text, float side)
    {
        // Side is the horizontal anchor on the meter, 0 for its left end and 1 for its right. The
        // pivot set below is the opposite edge of the label, so the text ends 14 units before the
        // meter or starts 14 units after it.
        var label = PlayUi.Text(meter, name, text, new Vector2(side, 0.5f), new Vector2(side == 0f ? -14 : 14, 0),
            new Vector2(80, 24), 15, PlayPalette.Muted, side == 0f ? TextAlignment.Right : TextAlignment.Left);
        label.Pivot = new Vector2(1f - side, 0.5f);
    }
}
