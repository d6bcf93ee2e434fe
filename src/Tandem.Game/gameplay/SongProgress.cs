using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Gameplay;

/// <summary>The thin bar along the top of the field: how much of the song has played.</summary>
public class SongProgress : Component
{
    public Slider Bar = null!;

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (!manager.Exists() || manager!.MusicPlayer.Clip is not { Length: > 0 } clip)
        {
            return;
        }
        // ended, the music has stopped and its clock says where; the bar stays full
        Bar.Value = manager.HasEnded ? 1f : (float)Math.Clamp(manager.MusicPlayer.TimeD / clip.Length, 0, 1);
    }
}
