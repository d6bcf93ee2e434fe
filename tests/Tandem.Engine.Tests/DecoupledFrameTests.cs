/*
 * Tests what happens when input, updates and drawing do not share one rhythm. Scripted input
 * carries its own moment, and a step of the world hands over what has come due by that frame, so
 * the tests choose frame lengths and moments that fall between frames. Probe lets a test look at
 * the world from inside an update. The drawing tests check the schedule both through a headless
 * platform and directly on DrawSchedule, and the last test checks that a trail's point count does
 * not grow with the frame rate.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.Input;
using Tandem.Engine.Tweens;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests;

/// <summary>Updates and input at a thousand frames a second, drawing at the display's rate.</summary>
public class DecoupledFrameTests
{
    private const double Millisecond = 0.001;

    [Fact]
    public void A_press_scripted_between_frames_is_seen_by_the_first_frame_after_it_with_its_own_moment()
    {
        using var t = new TestWorld(Millisecond);
        var input = t.Platform.ScriptedInput;
        var seen = new List<(double Frame, double Press)>();
        t.World.CreateObject("probe").AddComponent<Probe>().OnUpdate = probe =>
        {
            if (probe.Input.GetKeyDown(Key.A))
            {
                seen.Add((probe.Time.Time, probe.Input.GetKeyDownTime(Key.A)));
            }
        };

        // Frames lie at whole milliseconds. The press at 10.4 ms and its release at 10.7 ms both
        // fall before the frame at 11 ms, and the second press at 20.3 ms is seen at 21 ms.
        input.Press(Key.A, at: 0.0104);
        input.Release(Key.A, at: 0.0107);
        input.Press(Key.A, at: 0.0203);
        t.World.StepSeconds(0.03);

        Assert.Equal(2, seen.Count);
        Assert.Equal(0.011, seen[0].Frame, 1e-9);
        Assert.Equal(0.0104, seen[0].Press, 1e-12);
        Assert.Equal(0.021, seen[1].Frame, 1e-9);
        Assert.Equal(0.0203, seen[1].Press, 1e-12);
        Assert.Equal(0, input.Pending);
    }

    [Fact]
    public void A_press_and_release_both_inside_one_frame_are_both_seen_in_the_order_of_their_moments()
    {
        using var t = new TestWorld(1.0 / 30);
        var input = t.Platform.ScriptedInput;
        var state = t.World.Input.State;

        // queued out of order: the release is due later
        input.MouseUp(new Vector2(5, 5), at: 0.04);
        // Frames come at 33.3 ms and 66.7 ms. Nothing is due in the first step, and both events
        // are due in the second, where the press must come before the release although it was
        // queued after it.
        input.MouseDown(new Vector2(5, 5), at: 0.035);
        t.World.Step();
        Assert.False(state.GetMouseButtonDown(0));
        t.World.Step();

        Assert.True(state.GetMouseButtonDown(0) && state.GetMouseButtonUp(0) && !state.GetMouseButton(0));
        Assert.Equal(0.035, state.GetMouseButtonDownTime(0), 1e-12);
        Assert.Equal(0.04, state.GetMouseButtonUpTime(0), 1e-12);
        t.World.Step();
        // A frame without a press has no press moment, which reads as NaN rather than as the last
        // one.
        Assert.True(double.IsNaN(state.GetMouseButtonDownTime(0)));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_on_a_button_clicks_it()
    {
        using var t = new TestWorld(1.0 / 30);
        var button = t.World.CreateObject("button").AddComponent<Button>();
        button.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick += () => clicks++;
        t.World.Step();

        var centre = new Vector2(640, 360);
        // The step above ended at 33.3 ms, so a press at 40 ms and a release at 50 ms both land in
        // the frame at 66.7 ms. The button is never seen held between frames and must click all
        // the same.
        t.Platform.ScriptedInput.MouseDown(centre, at: 0.04);
        t.Platform.ScriptedInput.MouseUp(centre, at: 0.05);
        t.World.StepFrames(2);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Untimed_input_and_touches_take_the_frame_moment()
    {
        using var t = new TestWorld(0.25);
        t.World.Step();
        t.Platform.ScriptedInput.TouchBegin(3, new Vector2(1, 2));
        // The second frame is at 0.5 s. Finger 3 has no moment of its own and takes 0.5, while
        // finger 4 keeps 0.3.
        t.Platform.ScriptedInput.TouchMove(4, new Vector2(1, 2), at: 0.3);
        t.World.Step();

        var touches = t.World.Input.Touches.ToArray();
        Assert.Equal([(3, 0.5), (4, 0.3)], touches.Select(x => (x.FingerId, x.Time)).OrderBy(x => x.FingerId));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Drawing_keeps_the_display_rate_while_updates_run_at_a_thousand_a_second(int drawRate)
    {
        var platform = HeadlessPlatform.Decoupled(1000, drawRate);
        var renderer = new RecordingRenderer();
        platform.Renderer = renderer;
        using var world = new World(platform, Millisecond);
        var drawnAt = new List<double>();
        world.CreateObject("probe").AddComponent<Probe>().OnUpdate = probe =>
        {
            // The platform's answer is read during the update, so the moment noted is that of the
            // frame that draws.
            if (platform.DrawsThisFrame)
            {
                drawnAt.Add(probe.Time.Time);
            }
        };

        world.StepSeconds(2);

        // Two seconds at 30 draws a second must give 59 to 61, one either way for where the run
        // starts and ends.
        Assert.InRange(drawnAt.Count, 2 * drawRate - 1, 2 * drawRate + 1);
        Assert.Equal(drawnAt.Count, renderer.Calls.Count(c => c == "begin"));
        var gaps = drawnAt.Zip(drawnAt.Skip(1), (a, b) => b - a).ToArray();
        // A draw can fall only on an update, so gaps are whole milliseconds. At 144 a second the
        // ideal gap is 6.94 ms, and gaps of 6 or 7 ms pass.
        Assert.All(gaps, gap => Assert.InRange(gap, 1.0 / drawRate - Millisecond - 1e-9, 1.0 / drawRate + Millisecond + 1e-9));
        // The world is built here without TestWorld, so the test removes the platform's data
        // folder itself.
        Directory.Delete(platform.DataPath!, true);
    }

    [Fact]
    public void After_a_stall_the_draw_schedule_starts_again_instead_of_catching_up()
    {
        var draws = new DrawSchedule(100);
        Assert.True(draws.IsDue(0));
        Assert.False(draws.IsDue(0.005));
        // This moment is just under 10 ms, by about 1e-12 s. It must still count as due, or
        // rounding in summed frame times would put a draw off by a whole frame.
        Assert.True(draws.IsDue(0.0100000000001 - 1e-12));

        // The stall skips dozens of 10 ms slots. One draw is due at 0.5, and the next slot is
        // counted from there, at 0.510.
        Assert.True(draws.IsDue(0.5));
        Assert.False(draws.IsDue(0.501));
        Assert.False(draws.IsDue(0.509));
        Assert.True(draws.IsDue(0.510));

        // An explicit moment replaces the regular slot, which would have been due at 0.520.
        draws.DrawNextAt(0.525);
        Assert.False(draws.IsDue(0.520));
        Assert.True(draws.IsDue(0.525));
    }

    [Fact]
    public void A_trail_holds_as_many_points_at_a_thousand_frames_a_second_as_at_sixty()
    {
        int PointsAfterOneSecond(double delta)
        {
            using var t = new TestWorld(delta);
            var obj = t.World.CreateObject("note");
            var trail = obj.AddComponent<TrailRenderer>();
            // Points live for longer than the one second stepped, so none expire and the count
            // shows only how often they are added. One point per frame would give about 1000 at
            // the millisecond step instead of about 60.
            trail.Time = 2f;
            obj.Transform.MoveTo(new Vector3(10, 0, 0), 2).SetEase(Ease.Linear);
            t.World.StepSeconds(1);
            return trail.PointCount;
        }

        var atSixty = PointsAfterOneSecond(1.0 / 60);
        Assert.InRange(atSixty, 59, 61);
        Assert.InRange(PointsAfterOneSecond(Millisecond), atSixty - 2, atSixty);
    }

    private sealed class Probe : Component
    {
        public Action<Probe>? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke(this);
    }
}
