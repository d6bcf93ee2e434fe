using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Game.Gameplay;

public class InGameUiManager : Component
{
    public void UpdateScore(int score)
    {
    }

    public void UpdatePerfect(int perfectStreak, Color color)
    {
    }

    public void UpdateMiss()
    {
    }

    public void ShowEndInfo(int successCount, int missCount, int perfectCount, int score)
    {
    }

    public void Restart()
    {
    }

    public void GoToSongMenu()
    {
    }
}
