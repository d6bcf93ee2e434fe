/*
 * Exercises widgets, the panel navigator and the animator inside a fresh TestWorld for each test.
 * Pointer, touch and keyboard events are queued on the platform's ScriptedInput and reach the
 * widgets when World.Step runs a frame, so those tests queue, step and then assert. Timing tests
 * pass a fixed frame length to TestWorld and count frames to land on known moments. Positions are
 * in screen pixels, with (640, 360) as the centre of the default window.
 */
using System.Numerics;
using Tandem.Engine.UI;

namespace Tandem.Engine.Tests;

public class UiTests
{
    // moves its object a little every frame, before the animator plays
    private sealed class Drifter : Core.Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(Time.DeltaTimeF, 0, 0);
    }

    /// <summary>
    /// Anchors the button to the middle of the screen and offsets it from there. With a zero offset
    /// in the default window it covers x 540 to 740 and y 310 to 410.
    /// </summary>
    private static Button MakeButton(TestWorld t, string name, Vector2 anchoredPosition)
    {
        var button = t.World.CreateObject(name).AddComponent<Button>();
        button.Place(new Vector2(0.5f, 0.5f), anchoredPosition, new Vector2(200, 100));
        return button;
    }

    [Fact]
    public void ClickOnButtonRaisesOnClickOnlyWhenShown()
    {
        using var t = new TestWorld();
        var button = MakeButton(t, "play", Vector2.Zero);
        var clicks = 0;
        button.OnClick += () => clicks++;

        // The first click hits the centre, the second falls outside the rectangle, and the third
        // comes after the scale has gone to zero and left nothing to hit, so one click counts.
        t.Platform.ScriptedInput.Click(new Vector2(640, 360));
        t.World.Step();
        t.Platform.ScriptedInput.Click(new Vector2(100, 100));
        t.World.Step();
        button.Transform.SetUniformScale(0);
        t.Platform.ScriptedInput.Click(new Vector2(640, 360));
        t.World.Step();

        Assert.Equal(1, clicks);
        // A direct call has no pointer position to test, so it raises OnClick even at scale zero.
        button.Click();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ATapThatBeginsAndEndsWithinOneFrameClicksAndLeavesNoTouchBehind()
    {
        using var t = new TestWorld();
        var button = MakeButton(t, "play", Vector2.Zero);
        var clicks = 0;
        button.OnClick += () => clicks++;

        // lifted before the next poll (a quick tap while a frame was presented): both in one frame, in order
        t.Platform.ScriptedInput.TouchBegin(0, new Vector2(640, 360));
        t.Platform.ScriptedInput.TouchEnd(0, new Vector2(640, 360));
        t.World.Step();
        Assert.Equal([Input.TouchPhase.Began, Input.TouchPhase.Ended], t.World.Input.Touches.ToArray().Select(x => x.Phase));
        // The ended touch is still listed in the frame that reports it, so the count can be
        // checked only after one more step.
        t.World.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(0, t.World.Input.TouchCount);
    }

    [Fact]
    public void TopmostTargetTakesTheClickAndLayoutScalesWithTheWindow()
    {
        using var t = new TestWorld();
        t.Platform.ScriptedInput.ScreenWidth = 2560;
        t.Platform.ScriptedInput.ScreenHeight = 1440;
        var below = MakeButton(t, "below", Vector2.Zero);
        var overlay = t.World.CreateObject("overlay").AddComponent<Panel>();
        overlay.Stretch();
        var belowClicks = 0;
        below.OnClick += () => belowClicks++;
        t.World.Step();

        // The window is twice the default in both directions, so the 200 by 100 button becomes 400
        // by 200 around (1280, 720): its corner is at 1280 - 200 = 1080 and 720 - 100 = 620.
        Assert.Equal(new Drawing.RectangleF(1080, 620, 400, 200), below.ScreenRect(2560, 1440));
        t.Platform.ScriptedInput.Click(new Vector2(1280, 720));
        t.World.Step();
        // The overlay has no click handler of its own, yet it covers the button and keeps the
        // click from reaching it.
        Assert.Equal(0, belowClicks);

        overlay.GameObject.SetActive(false);
        t.Platform.ScriptedInput.Click(new Vector2(1280, 720));
        t.World.Step();
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void PanelNavigatorOpensIdempotentlyAndFindsHiddenPanels()
    {
        using var t = new TestWorld();
        var popup = t.World.CreateObject("LivesPopup");
        popup.AddComponent<Panel>();
        popup.SetActive(false);
        var navigator = PanelNavigator.Instance;

        var found = navigator.FindPanel("LivesPopup");
        navigator.OpenOverlay(found!);
        // Opening an open panel again must not add a second entry, or the single Close below would
        // leave it open.
        navigator.OpenOverlay(found!);

        Assert.Same(popup, found);
        Assert.True(popup.ActiveSelf);
        Assert.Single(navigator.OpenPanels);
        navigator.Close(popup);
        Assert.False(navigator.IsOpen(popup));
    }

    [Fact]
    public void CrossFadeRestartsTheState()
    {
        using var t = new TestWorld(0.25);
        var animator = t.World.CreateObject("popup").AddComponent<Animator>();
        var seen = new List<float>();
        // The state's callback receives the state's time, so the list records each moment at which
        // it was applied.
        animator.AddState("TextResize", 1f, seen.Add);

        animator.CrossFade("TextResize", 0.05f);
        t.World.StepFrames(2);
        animator.CrossFade("TextResize", 0.05f);
        t.World.Step();

        // CrossFade applies the state at 0 at once, and two frames of 0.25 s give 0.25 and 0.5.
        // The second call goes back to 0 though the state is already playing, and one more frame
        // gives 0.25.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0f, 0.25f }, seen);
    }

    [Fact]
    public void CrossFadeBlendsTheScaleTheStateSetsButNotAMoveItLeavesAlone()
    {
        using var t = new TestWorld(0.01);
        var popup = t.World.CreateObject("popup");
        var twin = t.World.CreateObject("twin");
        popup.AddComponent<Drifter>();
        twin.AddComponent<Drifter>();
        var animator = popup.AddComponent<Animator>();
        animator.AddState("TextResize", 1f, s => popup.Transform.SetUniformScale(1 + s));
        animator.Play("TextResize");
        t.World.StepFrames(50);
        Assert.Equal(1.5f, popup.Transform.LocalScale.X, 4);

        animator.CrossFade("TextResize", 0.1f);
        // The fade starts wholly on the old scale, so the restart to time 0 must not make the
        // popup jump to 1.
        Assert.Equal(1.5f, popup.Transform.LocalScale.X, 4);
        t.World.StepFrames(5);
        // halfway through the fade: halfway from 1.5 to the restarted state's 1.05
        Assert.Equal(1.275f, popup.Transform.LocalScale.X, 3);
        Assert.True(animator.IsFading);
        t.World.StepFrames(10);

        // Fifteen frames make 0.15 s, past the 0.1 s fade, so the scale is the state's own 1 +
        // 0.15.
        Assert.False(animator.IsFading);
        Assert.Equal(1.15f, popup.Transform.LocalScale.X, 3);
        // The twin has no animator and shows the plain drift. Equal positions mean that the fade
        // neither held back nor repeated the Drifter's moves.
        Assert.Equal(twin.Transform.LocalPosition, popup.Transform.LocalPosition);
    }

    [Fact]
    public void TextFieldTakesTypingOnceFocusedAndDropdownSelects()
    {
        using var t = new TestWorld();
        var field = t.World.CreateObject("title").AddComponent<TextField>();
        field.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(400, 50));
        var dropdown = t.World.CreateObject("figure").AddComponent<Dropdown>();
        dropdown.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40));
        dropdown.Options.AddRange(new[] { "PlayCircle", "PlaySquare", "PlayTriangle" });
        var input = t.Platform.ScriptedInput;

        input.Type("ignored");
        t.World.Step();
        // A positive anchored y goes up while screen y grows downwards, so the field's centre is
        // at 360 - 200 = 160.
        input.Click(new Vector2(640, 160));
        t.World.Step();
        input.Type("Song");
        t.World.Step();
        input.Press(Engine.Input.Key.Backspace);
        t.World.Step();
        // This click opens the dropdown's list and also takes the focus away from the field.
        input.Click(new Vector2(640, 360));
        t.World.Step();
        // Option rows are 40 high and lie below the dropdown: the first is centred at 400 and the
        // second at 440, which selects index 1.
        input.Click(new Vector2(640, 360 + 40 * 2));
        t.World.Step();

        Assert.Equal("Son", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("PlaySquare", dropdown.SelectedText);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelayAndDeletesWholeCharacters()
    {
        using var t = new TestWorld(0.01);
        var field = t.World.CreateObject("title").AddComponent<TextField>();
        field.Text = "Night Ferry";
        field.Focus();
        var input = t.Platform.ScriptedInput;

        input.Press(Engine.Input.Key.Backspace);
        // After 0.4 s of holding, only the press itself has deleted a character; the repeat has
        // not begun.
        t.World.StepFrames(40);
        Assert.Equal("Night Ferr", field.Text);
        // just past the delay
        t.World.StepFrames(12);
        Assert.Equal("Night Fer", field.Text);
        // One more second is enough to remove the nine characters left, and repeats on an empty
        // text must do no harm.
        t.World.StepFrames(100);
        Assert.Equal("", field.Text);
        input.Release(Engine.Input.Key.Backspace);
        t.World.Step();

        // a character outside the basic plane is two UTF-16 units, and one press takes both
        field.Text = "Ferry \U0001F3B5";
        input.Press(Engine.Input.Key.Backspace);
        t.World.Step();
        input.Release(Engine.Input.Key.Backspace);
        // With the key released, a further second must delete nothing more.
        t.World.StepFrames(100);
        Assert.Equal("Ferry ", field.Text);
    }
}
