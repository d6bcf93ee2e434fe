using Tandem.Engine.Core;

namespace Tandem.Game.Services;

public class AnalyticsManager : Component
{
    public static AnalyticsManager? Instance;

    public void LogWin()
    {
    }

    public void LogFail()
    {
    }
}
