using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Moves its object, once per fixed step, along its parent's first axis by the travelled share
/// of the x-y distance between two objects. The last step may carry it one share beyond.
/// </summary>
public class TravelToTarget : Component
{
    // Designer values.
    internal GameObject _from = null!;
    internal GameObject _target = null!;
    internal float _travelDuration;

    internal float _traveledTime;

    protected override void Start() => Wiring.Of(this).Has(_from).Has(_target).Check();

    protected override void FixedUpdate()
    {
        if (_travelDuration <= 0f || _traveledTime > _travelDuration)
        {
            return;
        }

        _traveledTime += Time.FixedDeltaTimeF;
        var to = _target.Transform.Position;
        var from = _from.Transform.Position;
        var distance = Vector2.Distance(new Vector2(to.X, to.Y), new Vector2(from.X, from.Y));
        Transform.LocalPosition = new Vector3(distance * (_traveledTime / _travelDuration), 0f, 0f);
    }
}
