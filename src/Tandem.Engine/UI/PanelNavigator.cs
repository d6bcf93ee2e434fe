using Tandem.Engine.Core;
using Tandem.Engine.Hosting;

namespace Tandem.Engine.UI;

/// <summary>Opens panels as overlays and finds panels by name; one per world.</summary>
public sealed class PanelNavigator
{
    private readonly World _world;
    private readonly List<GameObject> _open = new();

    internal PanelNavigator(World world) => _world = world;

    /// <summary>The navigator of the current world.</summary>
    public static PanelNavigator Instance =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Panels;

    /// <summary>Open overlays, oldest first.</summary>
    public IReadOnlyList<GameObject> OpenPanels => _open;

    /// <summary>Shows <paramref name="panel"/> above the others; opening the open one leaves it open.</summary>
    public void OpenOverlay(GameObject panel)
    {
        _open.RemoveAll(static p => p.IsDestroyed);
        panel.SetActive(true);
        if (!_open.Contains(panel))
        {
            _open.Add(panel);
        }
    }

    /// <summary>Hides the panel.</summary>
    public void Close(GameObject panel)
    {
        panel.SetActive(false);
        _open.Remove(panel);
    }

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen(GameObject panel) => _open.Contains(panel) && panel.Exists() && panel.ActiveSelf;

    /// <summary>The first live object with that name, shown or hidden, or null.</summary>
    public GameObject? FindPanel(string name) => _world.Find(name);
}
