/*
 * Tests three pieces of the play field apart from any song: the outline drawer, the object that
 * travels to a target, and the tap hint. Each test makes a fresh TestGame, builds its objects in
 * that world, sets the component's fields, and steps frames before it reads positions or colours.
 * Outline steps once itself, so its line is drawn on return, whereas Traveller hands back an
 * object that has not yet had a frame.
 */
using System.Numerics;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;
using Tandem.Game.Gameplay;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Gameplay;

public class FieldPieceTests
{
    /// <summary>
    /// Single-precision rounding can keep computed points from landing exactly on values such as
    /// (10, 0, 0), so AssertNear accepts this distance.
    /// </summary>
    private const float Precision = 1e-5f;

    [Fact]
    public void The_default_outline_is_a_circle_of_61_points_6_degrees_apart_from_the_top_turning_right()
    {
        using var play = TestGame.ForPlay();
        var (line, _) = Outline(play, _ => { });

        Assert.Equal(61, line.PositionCount);
        Assert.False(line.UseWorldSpace);
        AssertNear(new Vector3(0f, 10f, 0f), line.GetPosition(0), Precision);
        // Index 15 lies 15 × 6° = 90° from the top. Positive X here is what proves the turn to the
        // right, since AngleBetween has no sign.
        AssertNear(new Vector3(10f, 0f, 0f), line.GetPosition(15), Precision);
        // The 61st point repeats the first and closes the circle: 60 steps of 6° make 360°.
        AssertNear(line.GetPosition(0), line.GetPosition(60), Precision);
        // The tolerance is looser here because the arccosine magnifies rounding when two
        // directions are nearly parallel.
        Assert.All(Enumerable.Range(0, 60), i =>
            Assert.Equal(6f, AngleBetween(line.GetPosition(i), line.GetPosition(i + 1)), 1e-2f));
    }

    [Theory]
    [InlineData(60, 4f, 2f)]
    [InlineData(0, 4f, 2f)]
    public void An_ellipse_starts_on_its_vertical_radius_and_reaches_the_horizontal_one_a_quarter_round(
        int segments, float horiz, float vert)
    {
        using var play = TestGame.ForPlay();
        var (line, _) = Outline(play, d => (d._segments, d._horizRadius, d._vertRadius) = (segments, horiz, vert));

        Assert.Equal(segments + 1, line.PositionCount);
        AssertNear(new Vector3(0f, vert, 0f), line.GetPosition(0), Precision);
        // With 60 segments the quarter is index 15. With 0 there is one point, and 0 / 4 would
        // name that same point on the vertical radius, so the check has to be skipped.
        if (segments > 0)
        {
            AssertNear(new Vector3(horiz, 0f, 0f), line.GetPosition(segments / 4), Precision);
        }
    }

    [Fact]
    public void About_the_x_axis_every_point_lies_on_the_offset_plane()
    {
        using var play = TestGame.ForPlay();
        var (line, _) = Outline(play, d => (d._axis, d._offset) = (CircleDraw.Axis.X, 1f));

        Assert.All(Enumerable.Range(0, line.PositionCount), i => Assert.Equal(1f, line.GetPosition(i).X));
        AssertNear(new Vector3(1f, 10f, 0f), line.GetPosition(0), Precision);
        // About the X axis the outline lies in the YZ plane, so a quarter round leads to Z = 10
        // while X keeps the offset.
        AssertNear(new Vector3(1f, 0f, 10f), line.GetPosition(15), Precision);
    }

    [Theory]
    [InlineData(true, 31)]
    [InlineData(false, 61)]
    public void Changing_the_segments_redraws_in_the_same_frame_only_while_watching_for_changes(bool watch, int points)
    {
        using var play = TestGame.ForPlay();
        var (line, draw) = Outline(play, d => d._checkValuesChanged = watch);

        // Outline has already drawn 61 points from the default 60 segments. One frame later a
        // watching drawer holds 30 + 1 = 31, the other still its old 61.
        draw._segments = 30;
        play.Step();

        Assert.Equal(points, line.PositionCount);
    }

    [Fact]
    public void A_travel_rests_one_step_share_beyond_its_target_and_moves_no_further()
    {
        // 1 s over 0.02 s steps: the 50th step leaves the sum just below 1, so a 51st runs.
        using var play = TestGame.ForPlay(frameSeconds: 0.02, fixedSeconds: 0.02);
        var travel = Traveller(play, 1f);
        // This first step adds no distance: the 25 steps after it account for the whole 2.5.
        play.Step();

        play.Step(25);
        // The distance is 5, from 3 in X and 4 in Y with the 7 in Z left out. Over 50 steps that
        // is 0.1 a step, so 25 steps give 2.5.
        Assert.Equal(2.5f, travel.Transform.LocalPosition.X, 1e-4f);

        play.Step(25);
        Assert.True(travel._traveledTime < 1f);
        play.Step(10);

        // 51 moves of 0.1 make 5.1; of the last ten steps, nine add nothing.
        Assert.Equal(5.1f, travel.Transform.LocalPosition.X, 1e-4f);
        Assert.Equal(Vector3.Zero, travel.Transform.LocalPosition with { X = 0f });
    }

    [Fact]
    public void A_travel_without_duration_never_moves()
    {
        using var play = TestGame.ForPlay(frameSeconds: 0.02, fixedSeconds: 0.02);
        var travel = Traveller(play, 0f);

        play.Step(30);

        // A zero duration means no travel, not an instant arrival. A position spoilt by a division
        // by zero, NaN or infinite, would fail here too.
        Assert.Equal(Vector3.Zero, travel.Transform.LocalPosition);
    }

    [Fact]
    public void A_hint_brightens_from_its_starting_opacities_and_returns_to_them()
    {
        using var play = TestGame.ForPlay();
        var obj = play.World.CreateObject("Hint");
        var image = obj.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.3f, 0.4f, 0.5f);
        var text = play.World.CreateObject("Text", obj.Transform).AddComponent<Label>();
        text.Color = new Color(1f, 1f, 1f, 0.4f);
        var hint = obj.AddComponent<TapTutorial>();
        (hint._tapImage, hint._text) = (image, text);
        play.Step();

        hint.Hit();
        hint.Hit();
        Assert.Equal((0.575f, 0.8f), (image.Color.A, text.Color.A));
        Assert.Equal((0.2f, 0.3f, 0.4f), (image.Color.R, image.Color.G, image.Color.B));

        // After two hits the opacities stand at 1.15 and 2 times their starting values, and a
        // single removal takes both back, so hits need not be paired with removals.
        hint.RemoveHit();
        Assert.Equal((0.5f, 0.4f), (image.Color.A, text.Color.A));
    }

    /// <summary>
    /// Runs configure before the first frame, because a drawer that does not watch for changes
    /// would miss a segment count set after its first drawing.
    /// </summary>
    private static (LineRenderer Line, CircleDraw Draw) Outline(TestGame play, Action<CircleDraw> configure)
    {
        var obj = play.World.CreateObject("Outline");
        var line = obj.AddComponent<LineRenderer>();
        var draw = obj.AddComponent<CircleDraw>();
        configure(draw);
        play.Step();
        return (line, draw);
    }

    /// <summary>
    /// The parent is shifted by (-1, -1, 0) so that mixing up world and local space shows: from the
    /// start object the distance is 5, from the parent's place it would be about 6.4.
    /// </summary>
    private static TravelToTarget Traveller(TestGame play, float duration)
    {
        var from = play.World.CreateObject("From");
        var target = play.World.CreateObject("Target");
        target.Transform.LocalPosition = new Vector3(3f, 4f, 7f);
        var parent = play.World.CreateObject("Rail");
        parent.Transform.LocalPosition = new Vector3(-1f, -1f, 0f);
        var travel = play.World.CreateObject("Traveller", parent.Transform).AddComponent<TravelToTarget>();
        (travel._from, travel._target, travel._travelDuration) = (from, target, duration);
        return travel;
    }

    /// <summary>
    /// Angle in degrees between two directions seen from the origin. Lengths drop out through the
    /// normalizing, and a zero vector would give NaN.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b))) * 180f / MathF.PI;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
