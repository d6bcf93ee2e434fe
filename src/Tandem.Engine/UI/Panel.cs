using Tandem.Engine.Drawing;

namespace Tandem.Engine.UI;

/// <summary>A rectangle that blocks clicks to what lies beneath it: the base of popups and overlays.</summary>
public sealed class Panel : Rectangle
{
    /// <summary>A dark, click-blocking panel.</summary>
    public Panel()
    {
        BlocksPointer = true;
        Color = new Color(0.1f, 0.1f, 0.12f, 0.95f);
    }
}
