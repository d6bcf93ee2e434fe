using Tandem.Engine.Audio;
using Tandem.Engine.Core;

namespace Tandem.Game.Settings;

/// <summary>Keeps an audio player at the music volume of the settings, so that a change applies at once.</summary>
public class MusicVolume : Component
{
    public AudioPlayer Player = null!;

    private int _applied = -1;

    protected override void Update()
    {
        var percent = AudioSettings.MusicVolume(World.Preferences);
        if (percent != _applied)
        {
            _applied = percent;
            Player.Volume = percent / 100f;
        }
    }
}
