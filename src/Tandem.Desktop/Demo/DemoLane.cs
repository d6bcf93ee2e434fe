using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.Tweens;

namespace Tandem.Desktop.Demo;

/// <summary>
/// One side of the demo: a station halfway along its path and a stream of circles with trails that
/// travel the path at an even pace. The station pulses as each circle passes it and when its key is
/// pressed (or its half of the screen is touched).
/// </summary>
public sealed class DemoLane : Component
{
    private const float Interval = 0.7f;
    private const float TravelTime = 4.2f;
    private const float StationRadius = 0.46f;

    private GameObject? _station;
    private Template? _note;

    /// <summary>World points the circles travel, first to last.</summary>
    public Vector3[] Path { get; set; } = [];

    /// <summary>The side's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Key that pulses the station.</summary>
    public Key Key { get; set; }

    /// <summary>Whether touches on the left half of the screen belong to this side.</summary>
    public bool LeftHalf { get; set; }

    /// <summary>Seconds before the first circle sets off.</summary>
    public float FirstDelay { get; set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _station = BuildStation();
        _note = new Template("DemoNote", BuildNote);
        StartTimer(Launch, FirstDelay, Interval);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(Key))
        {
            Pulse(1.35f);
        }
        foreach (var touch in Input.Touches)
        {
            if (touch.Phase == TouchPhase.Began && touch.Position.X < Input.ScreenWidth / 2f == LeftHalf)
            {
                Pulse(1.35f);
            }
        }
    }

    private void Launch()
    {
        var note = Instantiate(_note!, Path[0]);
        note.Transform.LocalPath(Path, TravelTime).SetEase(Ease.Linear).OnComplete(() => Destroy(note));
        StartTimer(() => Pulse(1.18f), TravelTime / 2);
    }

    private void Pulse(float scale)
    {
        if (!_station.Exists())
        {
            return;
        }
        _station!.Transform.SetUniformScale(scale);
        _station.Transform.ScaleTo(1f, 0.25);
    }

    private GameObject BuildStation()
    {
        var station = World.CreateObject(GameObject.Name + "Station");
        station.Transform.Position = DemoScene.StationPosition(Path);
        var fill = station.AddComponent<CircleRenderer>();
        fill.Radius = StationRadius;
        fill.Color = Color.FromBytes(14, 17, 30).WithAlpha(0.85f);
        fill.SortingOrder = 2;
        var ring = station.AddComponent<CircleRenderer>();
        ring.Radius = StationRadius;
        ring.Filled = false;
        ring.Thickness = 0.08f;
        ring.Color = Color;
        ring.SortingOrder = 3;
        return station;
    }

    private void BuildNote(GameObject note)
    {
        var trail = note.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = 0.42f;
        trail.EndWidth = 0f;
        trail.Color = Color.WithAlpha(0.55f);
        trail.SortingOrder = 4;
        var body = note.AddComponent<CircleRenderer>();
        body.Radius = 0.24f;
        body.Color = Color;
        body.SortingOrder = 5;
        var core = note.AddComponent<CircleRenderer>();
        core.Radius = 0.1f;
        core.Color = Color.White.WithAlpha(0.8f);
        core.SortingOrder = 6;
    }
}
