using Tandem.Engine.Core;
using Tandem.Engine.Input;

namespace Tandem.Game.Menu;

/// <summary>Escape closes an open drop-down list, else the overlay panel opened last; on the download panel it
/// cancels the download too.</summary>
public class OverlayCloser : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.PadBack))
        {
            return;
        }

        // the list alone: left open, the next click on the form would pick whichever option lies under it
        if (World.OpenDropdown is { } list)
        {
            list.Close();
            return;
        }

        var open = World.Panels.OpenPanels;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            if (World.Panels.IsOpen(open[i]))
            {
                // a key slot waiting for its key takes the Escape itself (and refuses it)
                if (open[i].GetComponent<Settings.SettingsPanel>() is { IsCapturing: true })
                {
                    return;
                }

                if (open[i].GetComponent<ProgressController>() is { } progress)
                {
                    progress.Cancel();
                }
                else
                {
                    World.Panels.Close(open[i]);
                }

                return;
            }
        }
    }
}
