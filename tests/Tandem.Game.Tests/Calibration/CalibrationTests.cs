using Tandem.Engine.Input;
using Tandem.Game.Calibration;
using Tandem.Game.Scenes;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Calibration;

/// <summary>The calibration's median rule, its click track, and whole runs of its scene.</summary>
public class CalibrationTests
{
    private static readonly double[] _clicks = [1.0, 1.5, 2.0, 2.5];

    [Theory]
    // taps 20 ms late on every click: 20
    [InlineData(new[] { 1.02, 1.52, 2.02, 2.52 }, 20, 4, 0)]
    // the median, not the mean: one wild tap does not pull it
    [InlineData(new[] { 1.01, 1.52, 2.03, 2.64 }, 25, 4, 0)]
    // an odd count takes the middle tap
    [InlineData(new[] { 0.97, 1.53, 2.01 }, 10, 3, 0)]
    // more than 150 ms early or 300 ms late for every click: ignored
    [InlineData(new[] { 1.29, 1.31, 1.84, 1.86 }, 75, 2, 2)]
    [InlineData(new[] { 0.60, 0.70 }, 0, 0, 2)]
    // late as wireless headphones make it: still the click before, not the one after
    [InlineData(new[] { 1.21, 1.72, 2.22, 2.71 }, 215, 4, 0)]
    // later than the audio offset goes: its latest
    [InlineData(new[] { 1.28, 1.78, 2.28 }, 250, 3, 0)]
    // early taps give a negative offset
    [InlineData(new[] { 0.98, 1.49, 1.99 }, -10, 3, 0)]
    public void The_offset_is_the_median_of_the_taps_near_a_click(double[] taps, int offsetMs, int counted, int ignored)
    {
        var result = CalibrationResult.From(taps, _clicks);

        Assert.Equal(new CalibrationResult(offsetMs, counted, ignored), result);
    }

    [Fact]
    public void The_click_track_is_a_count_in_and_sixteen_clicks_at_120_bpm_each_starting_on_its_sample()
    {
        var samples = ClickTrack.Samples();

        Assert.Equal(ClickTrack.Length * ClickTrack.SampleRate, samples.Length, 0);
        Assert.Equal(1 + (4 + 16) * 0.5 + 1, ClickTrack.Length, 9);
        Assert.Equal(0.5, ClickTrack.TapTime(1) - ClickTrack.TapTime(0), 9);
        Assert.Equal(ClickTrack.CountInTime(3) + 0.5, ClickTrack.TapTime(0), 9);
        for (var i = 0; i < ClickTrack.TapClicks; i++)
        {
            var at = (int)Math.Round(ClickTrack.TapTime(i) * ClickTrack.SampleRate);
            // silence right up to the click, sound right after its first sample
            Assert.All(samples[(at - 200)..at], s => Assert.Equal(0f, s));
            Assert.Contains(samples[at..(at + 20)], s => Math.Abs(s) > 0.1f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(60)]
    [InlineData(140)]
    [InlineData(200)]
    [InlineData(250)]
    public void A_headless_heard_calibration_finds_the_hidden_latency_and_stores_it(int hiddenMs)
    {
        using var game = TestGame.ForLaunch(new LaunchOptions(Autoplay: true, HeardAutoplay: true, Headless: true),
            setup: p => p.SilentAudio.HiddenLatency = hiddenMs / 1000.0);
        var output = new StringWriter();
        CalibrationScene.Open(game.World);
        game.StepUntil(() => game.World.Find("HeadlessCalibration") is not null, 2);
        game.World.Find("HeadlessCalibration")!.GetComponent<HeadlessCalibration>()!.Output = output;

        game.StepUntil(() => game.World.QuitRequested, 20, "the end of the track");

        // presses land on the frame nearest each heard click: within half a 60 Hz frame
        var line = output.ToString().Trim();
        Assert.StartsWith("Offset: ", line, StringComparison.Ordinal);
        var stored = GameStore.AudioOffset;
        Assert.Equal($"Offset: {stored} ms", line);
        Assert.InRange(stored, hiddenMs - 9, hiddenMs + 9);
    }

    [Fact]
    public void Latency_beyond_the_counting_distance_is_not_guessed_at()
    {
        using var game = TestGame.ForLaunch(new LaunchOptions(Autoplay: true, HeardAutoplay: true, Headless: true),
            setup: p => p.SilentAudio.HiddenLatency = 0.33);
        GameStore.AudioOffset = 15;
        var output = new StringWriter();
        CalibrationScene.Open(game.World);
        game.StepUntil(() => game.World.Find("HeadlessCalibration") is not null, 2);
        game.World.Find("HeadlessCalibration")!.GetComponent<HeadlessCalibration>()!.Output = output;

        game.StepUntil(() => game.World.QuitRequested, 20, "the end of the track");

        Assert.Equal("No offset: 0 taps near a click, 8 needed", output.ToString().Trim());
        Assert.Equal(15, GameStore.AudioOffset);
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.Left)]
    // a gamepad taps with what presses the stations in a play
    [InlineData(Key.PadRightShoulder)]
    [InlineData(Key.PadLeft)]
    public void Taps_by_hand_show_on_the_meter_and_Apply_stores_the_median_and_returns_to_the_song_menu(Key key)
    {
        using var game = TestGame.ForLaunch(new LaunchOptions(), frame: 0.005);
        CalibrationScene.Open(game.World);
        game.StepUntil(() => game.World.Find("CalibrationCard") is not null, 2);
        var controller = game.World.Find("CalibrationCard")!.GetComponent<CalibrationController>()!;

        // every tap 40 ms after its click (on the track's clock, which on this device is what is heard)
        foreach (var click in controller.Clicks)
        {
            game.StepUntil(() => controller.Player.TimeD >= click + 0.040 - 1e-9, 5);
            Tap(game, key);
        }
        game.StepUntil(() => controller.Result is not null, 3, "the result");

        Assert.Equal(16, controller.Taps.Count);
        Assert.Equal(16, controller.Meter.TickCount);
        // read on the frame after the one that reached the moment: 5 to 10 ms more
        Assert.InRange(controller.Result!.OffsetMs, 45, 50);
        Assert.True(controller.ButtonApply.Interactable);
        Assert.Equal(0, GameStore.AudioOffset);
        controller.ButtonApply.Click();
        game.StepUntil(() => game.World.Scenes.ActiveSceneName == HomeScene.Name, 2);

        Assert.Equal(controller.Result.OffsetMs, GameStore.AudioOffset);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadBack)]
    public void Without_taps_Apply_is_off_and_Cancel_leaves_the_offset_as_it_was(Key back)
    {
        using var game = TestGame.ForLaunch(new LaunchOptions());
        GameStore.AudioOffset = -30;
        CalibrationScene.Open(game.World);
        game.StepUntil(() => game.World.Find("CalibrationCard") is not null, 2);
        var controller = game.World.Find("CalibrationCard")!.GetComponent<CalibrationController>()!;

        game.StepUntil(() => controller.Result is not null, 20, "the result");

        Assert.False(controller.Result!.IsUsable);
        Assert.False(controller.ButtonApply.Interactable);
        game.Input.Press(back);
        game.StepUntil(() => game.World.Scenes.ActiveSceneName == HomeScene.Name, 2);
        Assert.Equal(-30, GameStore.AudioOffset);
    }

    [Fact]
    public void Without_a_mouse_the_ring_goes_to_Apply_and_Enter_applies()
    {
        using var game = TestGame.ForLaunch(new LaunchOptions(Autoplay: true, HeardAutoplay: true),
            setup: p => p.SilentAudio.HiddenLatency = 0.06);
        CalibrationScene.Open(game.World);
        game.StepUntil(() => game.World.Find("CalibrationCard") is not null, 2);
        var controller = game.World.Find("CalibrationCard")!.GetComponent<CalibrationController>()!;
        // the autoplay would apply at the end as a player pressing Apply would; here the keys do it
        game.World.Find("Autoplay")!.GetComponent<CalibrationAutoplay>()!.KeepScene = true;
        game.StepUntil(() => controller.Result is not null, 20, "the result");

        Tap(game, Key.Tab);
        Assert.Same(controller.ButtonApply, game.World.NavigationFocus);
        Tap(game, Key.Enter);
        game.StepUntil(() => game.World.Scenes.ActiveSceneName == HomeScene.Name, 2, "the song menu");

        Assert.InRange(GameStore.AudioOffset, 51, 69);
        Assert.Equal(controller.Result!.OffsetMs, GameStore.AudioOffset);
    }

    private static void Tap(TestGame game, Key key)
    {
        game.Input.Press(key);
        game.Step();
        game.Input.Release(key);
        game.Step();
    }
}
