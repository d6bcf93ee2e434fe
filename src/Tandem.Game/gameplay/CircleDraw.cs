using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Fills the polyline drawer on its object with an ellipse in local coordinates, starting at
/// angle 0 on the vertical radius and turning toward the horizontal one; redraws on change.
/// </summary>
public class CircleDraw : Component
{
    /// <summary>The axis about which the outline is drawn.</summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    private const float DegreesToRadians = 0.0174532924f;

    // Designer values.
    internal int _segments = 60;
    internal float _horizRadius = 10f;
    internal float _vertRadius = 10f;
    internal float _offset;
    internal Axis _axis = Axis.Z;
    internal bool _checkValuesChanged = true;

    private int _previousSegmentsValue;
    private float _previousHorizRadiusValue;
    private float _previousVertRadiusValue;
    private float _previousOffsetValue;
    private Axis _previousAxisValue;
    private LineRenderer _line = null!;

    protected override void Start()
    {
        _line = GetComponent<LineRenderer>()!;
        _line.PositionCount = _segments + 1;
        _line.UseWorldSpace = false;
        UpdateValuesChanged();
        CreatePoints();
    }

    protected override void Update()
    {
        if (!_checkValuesChanged)
        {
            return;
        }

        if (_segments != _previousSegmentsValue || _horizRadius != _previousHorizRadiusValue
            || _vertRadius != _previousVertRadiusValue || _offset != _previousOffsetValue
            || _axis != _previousAxisValue)
        {
            CreatePoints();
        }

        UpdateValuesChanged();
    }

    private void UpdateValuesChanged()
    {
        _previousSegmentsValue = _segments;
        _previousHorizRadiusValue = _horizRadius;
        _previousVertRadiusValue = _vertRadius;
        _previousOffsetValue = _offset;
        _previousAxisValue = _axis;
    }

    private void CreatePoints()
    {
        if (_segments != _previousSegmentsValue)
        {
            _line.PositionCount = _segments + 1;
        }

        // Accumulated rather than i * step, so the points match the float sums exactly.
        var angle = 0f;
        for (var i = 0; i <= _segments; i++)
        {
            var r = angle * DegreesToRadians;
            var h = (float)Math.Sin(r) * _horizRadius;
            var v = (float)Math.Cos(r) * _vertRadius;
            switch (_axis)
            {
                case Axis.Z:
                    _line.SetPosition(i, new Vector3(h, v, _offset));
                    break;
                case Axis.Y:
                    _line.SetPosition(i, new Vector3(v, _offset, h));
                    break;
                case Axis.X:
                    _line.SetPosition(i, new Vector3(_offset, v, h));
                    break;
            }

            angle += 360f / _segments;
        }
    }
}
