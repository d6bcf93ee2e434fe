using System.Numerics;
using Tandem.Engine.Core;

namespace Tandem.Game.Settings;

/// <summary>Shows its object while the hit-error meter is on in the settings (a change applies at once).</summary>
public class MeterVisibility : Component
{
    protected override void Update()
    {
        // by scale, so that the meter's own updates go on and it shows the latest hits when it comes back
        Transform.LocalScale = MeterSetting.Shown(World.Preferences) ? Vector3.One : Vector3.Zero;
    }
}
