/*
 * Checks controls of the Home scene that share state with the rest of the menu: the preview button
 * and its captions, the centred layout, and Escape on overlays and the drop-down. The constructor
 * opens Home, so each test starts from a fresh menu. Input and player changes show only after the
 * world has stepped, which is why a step comes between an action and its check.
 */
using System.Numerics;
using Tandem.Engine.Audio;
using Tandem.Engine.Input;
using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Menu;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Menu;

public sealed class HomeControlsTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();

    public HomeControlsTests() => _home.OpenHome();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void TheInfoPanelStopsAndResumesThePreview()
    {
        var world = _home.World;
        var player = world.Find(SongSelect.MusicInfoName)!.GetComponent<AudioPlayer>()!;
        // The player gets a clip of its own, so the test does not depend on a song being chosen
        // for the panel first.
        player.Clip = world.Audio.LoadMp3(WriteMp3());
        player.Play();
        world.Step();
        Assert.Equal("NOW PLAYING", _home.Text("MusicInfoCaption").Text);
        var listen = world.Find("ButtonListen")!.GetComponent<Button>()!;

        listen.Click();
        world.Step();
        Assert.False(player.IsPlaying);
        Assert.Equal("Listen", _home.Text("ButtonListenText").Text);
        Assert.Equal("STOPPED", _home.Text("MusicInfoCaption").Text);

        listen.Click();
        world.Step();
        Assert.True(player.IsPlaying);
        Assert.Equal("Stop", _home.Text("ButtonListenText").Text);
        Assert.Equal("NOW PLAYING", _home.Text("MusicInfoCaption").Text);
    }

    /// <summary>
    /// The layout is 1280 by 720 and half of any extra space goes before it: at 1600 wide the card
    /// moves by (1600 - 1280) / 2 = 160, from 32 to 192, and at 920 high by 100, from 104 to 204.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 32f, 104f)]
    // wider and taller windows: the layout keeps its size and sits in the middle
    [InlineData(1600, 720, 192f, 104f)]
    [InlineData(1280, 920, 32f, 204f)]
    public void TheLayoutSitsInTheMiddleOfAWindowOfAnyShape(int width, int height, float cardX, float cardY)
    {
        var card = _home.World.Find("SongListCard")!.GetComponent<UiElement>()!;

        var rect = card.ScreenRect(width, height);

        Assert.Equal(cardX, rect.X, 0.01f);
        Assert.Equal(cardY, rect.Y, 0.01f);
        Assert.Equal(736f, rect.Width, 0.01f);
    }

    [Fact]
    public void EscapeClosesTheOverlayOpenedLast()
    {
        var world = _home.World;
        var progress = world.Find("ProgressPanel")!;
        var popup = world.Find(LivesPopup.PanelName)!;
        // The order matters: the popup is opened second, so a single Escape has to close it and
        // leave the progress panel open beneath.
        world.Panels.OpenOverlay(progress);
        world.Panels.OpenOverlay(popup);

        _home.Platform.ScriptedInput.Press(Key.Escape);
        world.Step();

        Assert.False(world.Panels.IsOpen(popup));
        Assert.True(world.Panels.IsOpen(progress));
    }

    [Fact]
    public void EscapeClosesAnOpenDropDownListWithoutChoosing()
    {
        var world = _home.World;
        var figure = world.Find("DropdownScene")!.GetComponent<Dropdown>()!;
        var chosen = figure.Value;
        // The rectangle of the closed box also locates the options, which open below it in rows of
        // the same height. The box covers 0 to 1 heights and the first option 1 to 2, so 2.5
        // heights down is the middle of the second.
        var list = figure.ScreenRect(1280, 720);
        _home.Platform.ScriptedInput.Click(new Vector2(list.X + 10, list.Y + list.Height / 2));
        _home.Step(2);
        Assert.True(figure.IsOpen);

        _home.Platform.ScriptedInput.Press(Key.Escape);
        world.Step();
        Assert.False(figure.IsOpen);
        // a click where the second option showed reaches the form, not the list
        _home.Platform.ScriptedInput.Click(new Vector2(list.X + 10, list.Y + list.Height * 2.5f));
        _home.Step(2);

        // An unchanged value shows both that Escape chose nothing and that the closed list no
        // longer catches clicks.
        Assert.Equal(chosen, figure.Value);
        Assert.False(figure.IsOpen);
    }

    private string WriteMp3()
    {
        var path = Path.Combine(_home.DataPath, "preview.mp3");
        File.WriteAllBytes(path, SilentMp3.Frames(400));
        return path;
    }
}
