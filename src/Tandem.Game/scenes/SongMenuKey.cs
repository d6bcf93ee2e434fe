using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Game.Gameplay;

namespace Tandem.Game.Scenes;

/// <summary>Escape leaves a play for the song menu at any moment, not only from the results panel.</summary>
public class SongMenuKey : Component
{
    public InGameUiManager Display = null!;

    private bool _leaving;

    protected override void Update()
    {
        if (_leaving || !Input.GetKeyDown(Key.Escape))
        {
            return;
        }
        _leaving = true;
        Display.GoToSongMenu();
    }
}
