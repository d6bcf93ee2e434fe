using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Services;

/// <summary>On the button that offers a rewarded video: the button can be pressed only while a video is ready,
/// so that a press always shows one.</summary>
public class RewardedVideoOffer : Component
{
    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = AdProvider.Instance.Exists() && AdProvider.Instance!.RewardedVideoReady;
        }
    }
}
