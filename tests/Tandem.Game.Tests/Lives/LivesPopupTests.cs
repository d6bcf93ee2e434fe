/*
 * Checks the popup about lives on the home screen: that a handler of LivesPopup.Created can add a
 * working button to it, and that its texts follow the number of lives while it is open. Both tests
 * open the home screen, show the popup as an overlay and then read or click its parts by object
 * name.
 */
using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Songs;
using Tandem.Game.Tests.Support;

namespace Tandem.Game.Tests.Lives;

public sealed class LivesPopupTests : IDisposable
{
    private readonly TestGame _home = TestGame.ForSongList();
    private int _offers;

    public void Dispose()
    {
        // Created is static, so a handler left behind would add its offer to popups of later
        // tests. Removing one that was never added does nothing.
        LivesPopup.Created -= AddOffer;
        _home.Dispose();
    }

    [Fact]
    public void AFeatureAddsItsOfferToEveryNewPopupAndTheOfferWorks()
    {
        LivesPopup.Created += AddOffer;
        _home.OpenHome();
        var popup = _home.World.Find(LivesPopup.PanelName)!;
        _home.World.Panels.OpenOverlay(popup);

        // The button's object name is "Action" followed by the label without its spaces.
        _home.World.Find("ActionWatchavideo")!.GetComponent<Button>()!.Click();
        _home.World.Find("ActionClose")!.GetComponent<Button>()!.Click();

        Assert.Equal(1, _offers);
        Assert.False(_home.World.Panels.IsOpen(popup));
    }

    [Theory]
    [InlineData(3, "You can play again", "You have 3 lives. Pick a song to play.")]
    [InlineData(1, "You can play again", "You have 1 life. Pick a song to play.")]
    [InlineData(0, "No lives left", "A life comes back every 10 minutes, even while the game is closed.")]
    public void AnOpenPopupFollowsLivesGainedWhileItShows(int gained, string title, string info)
    {
        GameStore.PlayerLives = 0;
        // A stamp of this very moment keeps the count at 0; without a stamp the lives would be
        // filled up at the start.
        GameStore.PlayerLiveConsumedTime = _home.World.WallClock.Now;
        _home.OpenHome();
        var world = _home.World;
        world.Panels.OpenOverlay(world.Find(LivesPopup.PanelName)!);
        world.StepFrames(2);
        Assert.Equal("No lives left", _home.Text("LivesPopupTitle").Text);

        PlayerLiveManager.Instance!.UpdateLive(gained);
        world.StepFrames(2);

        Assert.Equal(title, _home.Text("LivesPopupTitle").Text);
        Assert.Equal(info, _home.Text("LivesPopupInfo").Text);
        Assert.StartsWith("Next life in ", _home.Text("LivesPopupCountdown").Text, StringComparison.Ordinal);
    }

    private void AddOffer(LivesPopup popup) => popup.AddAction("Watch a video", () => _offers++, 200f);
}
