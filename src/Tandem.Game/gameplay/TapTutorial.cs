using Tandem.Engine.Core;
using Tandem.Engine.UI;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>A station's tap hint: brighter while the station is pressed, back to normal on release.</summary>
public class TapTutorial : Component
{
    // Designer values.
    internal Image _tapImage = null!;
    internal Label _text = null!;

    internal float _initialAlpha;
    internal float _initialTextAlpha;

    protected override void Start()
    {
        Wiring.Of(this).Has(_tapImage).Has(_text).Check();
        _initialAlpha = _tapImage.Color.A;
        _initialTextAlpha = _text.Color.A;
    }

    /// <summary>Lights the hint; always from the opacities recorded at start, so calls do not add up.</summary>
    public void Hit()
    {
        _tapImage.Color = _tapImage.Color.WithAlpha(_initialAlpha * 1.15f);
        _text.Color = _text.Color.WithAlpha(_initialTextAlpha * 2f);
    }

    public void RemoveHit()
    {
        _tapImage.Color = _tapImage.Color.WithAlpha(_initialAlpha);
        _text.Color = _text.Color.WithAlpha(_initialTextAlpha);
    }
}
