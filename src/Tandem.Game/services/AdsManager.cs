using Tandem.Engine.Core;

namespace Tandem.Game.Services;

public class AdsManager : Component
{
    public static AdsManager? Instance;

    public void ShowNonRewardAd()
    {
    }
}
