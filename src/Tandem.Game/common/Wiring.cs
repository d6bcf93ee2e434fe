using System.Runtime.CompilerServices;
using Tandem.Engine.Core;

namespace Tandem.Game.Common;

/// <summary>
/// Checks that a scene component was given what its scene builder must give it, when it starts, so that a
/// piece left out fails at once and by name instead of as a null reference in a later frame:
/// <c>Wiring.Of(this).Has(_musicPlayer).Has(_noteReader).Check();</c>
/// </summary>
public readonly struct Wiring
{
    private readonly Component _component;
    private readonly List<string>? _missing;

    private Wiring(Component component, List<string>? missing)
    {
        _component = component;
        _missing = missing;
    }

    /// <summary>Starts the check of <paramref name="component"/>.</summary>
    public static Wiring Of(Component component) => new(component, null);

    /// <summary>Notes <paramref name="piece"/> as missing when it is null.</summary>
    public Wiring Has(object? piece, [CallerArgumentExpression(nameof(piece))] string name = "")
    {
        if (piece is not null)
        {
            return this;
        }

        var missing = _missing ?? [];
        missing.Add(name);
        return new Wiring(_component, missing);
    }

    /// <summary>Throws, naming every missing piece, when one was missing.</summary>
    /// <exception cref="InvalidOperationException">A piece was not wired.</exception>
    public void Check()
    {
        if (_missing is { Count: > 0 })
        {
            throw new InvalidOperationException(
                $"{_component.GetType().Name} on {_component.GameObject.Name} was not wired: {string.Join(", ", _missing)}");
        }
    }
}
