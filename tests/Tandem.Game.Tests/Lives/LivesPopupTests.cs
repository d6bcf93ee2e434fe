using Tandem.Engine.UI;
using Tandem.Game.Lives;
using Tandem.Game.Tests.Menu;

namespace Tandem.Game.Tests.Lives;

public sealed class LivesPopupTests : IDisposable
{
    private readonly HomeFixture _home = new();
    private int _offers;

    public void Dispose()
    {
        LivesPopup.Created -= AddOffer;
        _home.Dispose();
    }

    [Fact]
    public void AFeatureAddsItsOfferToEveryNewPopupAndTheOfferWorks()
    {
        LivesPopup.Created += AddOffer;
        _home.OpenHome();
        var popup = _home.Game.World.Find(LivesPopup.PanelName)!;
        _home.Game.World.Panels.OpenOverlay(popup);

        _home.Game.World.Find("ActionWatchavideo")!.GetComponent<Button>()!.Click();
        _home.Game.World.Find("ActionClose")!.GetComponent<Button>()!.Click();

        Assert.Equal(1, _offers);
        Assert.False(_home.Game.World.Panels.IsOpen(popup));
    }

    private void AddOffer(LivesPopup popup) => popup.AddAction("Watch a video", () => _offers++, 200f);
}
