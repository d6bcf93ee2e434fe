namespace Tandem.Engine.Core;

/// <summary>
/// An object's components that take one of the trigger callbacks, in the order they were added: none, the
/// one (most objects have at most one, kept without an array) or the array of several. Components are only
/// ever added, so a new one replaces the array with a longer copy and a copy of this value stays valid for
/// the components it holds.
/// </summary>
internal struct TriggerListeners
{
    private object? _head;

    /// <summary>The one listener or the array of several: what a contact touches first.</summary>
    public readonly object? Head => _head;

    /// <summary>The listener at place <paramref name="i"/>, or null past the last.</summary>
    public readonly Component? this[int i] => _head switch
    {
        Component[] all => i < all.Length ? all[i] : null,
        var one => i == 0 ? (Component?)one : null,
    };

    public void Add(Component component) => _head = _head switch
    {
        null => component,
        Component[] all => (Component[])[.. all, component],
        var one => new[] { (Component)one, component },
    };
}
