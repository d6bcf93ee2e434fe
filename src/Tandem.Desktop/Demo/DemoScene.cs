using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.UI;

namespace Tandem.Desktop.Demo;

/// <summary>
/// A small scene that exercises the engine on its own: a blue and a red path around a ring, each with a
/// station halfway, circles with trails travelling down them, and a title. Shown until the game
/// registers scenes of its own, and always available as "Demo".
/// </summary>
public static class DemoScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "Demo";

    /// <summary>The blue side's colour.</summary>
    public static readonly Color Blue = Color.FromBytes(135, 195, 240);

    /// <summary>The red side's colour.</summary>
    public static readonly Color Red = Color.FromBytes(255, 110, 110);

    private const float RingRadius = 3.4f;
    private static readonly Vector2 RingCentre = new(0, -0.35f);

    /// <summary>Where the stations sit, halfway along the paths.</summary>
    public static Vector3 StationPosition(Vector3[] path) => path[path.Length / 2];

    /// <summary>The blue path in world units: in from the top, down the left of the ring, out at the bottom.</summary>
    public static Vector3[] BluePath { get; } = BuildPath(mirror: -1);

    /// <summary>The red path: the blue one mirrored to the right.</summary>
    public static Vector3[] RedPath { get; } = BuildPath(mirror: 1);

    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        scene.World.Camera.BackgroundColor = Color.FromBytes(14, 17, 30);
        AddLane(scene, "Blue", BluePath, Blue, Engine.Input.Key.A, leftHalf: true, firstDelay: 0.1f);
        AddLane(scene, "Red", RedPath, Red, Engine.Input.Key.D, leftHalf: false, firstDelay: 0.45f);
        var centreY = RingCentre.Y * UiElement.ReferenceHeight / 10f;
        AddLabel(scene, "Title", "Tandem", 64, Color.White, centreY + 26);
        AddLabel(scene, "Subtitle", "engine demo  \u2022  press A or D", 22, new Color(0.62f, 0.66f, 0.78f), centreY - 30);
    }

    private static void AddLane(Scene scene, string side, Vector3[] path, Color color, Engine.Input.Key key,
        bool leftHalf, float firstDelay)
    {
        var line = scene.CreateObject(side + "Path");
        var glow = line.AddComponent<LineRenderer>();
        glow.SetPositions(path);
        glow.Width = 0.34f;
        glow.Color = color.WithAlpha(0.12f);
        var core = scene.CreateObject(side + "PathCore").AddComponent<LineRenderer>();
        core.SetPositions(path);
        core.Width = 0.09f;
        core.Color = color;
        core.SortingOrder = 1;

        var lane = scene.CreateObject(side + "Lane").AddComponent<DemoLane>();
        lane.Path = path;
        lane.Color = color;
        lane.Key = key;
        lane.LeftHalf = leftHalf;
        lane.FirstDelay = firstDelay;
    }

    private static void AddLabel(Scene scene, string name, string text, float size, Color color, float y)
    {
        var label = scene.CreateObject(name).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(600, size * 1.4f));
    }

    private static Vector3[] BuildPath(int mirror)
    {
        // in from above the window, easing into the ring, round it, and out below along the mirror image
        // of the way in; being symmetric about the ring's middle puts the station at the halfway point
        const int arcPoints = 60;
        const int leadPoints = 24;
        const float start = 32f * MathF.PI / 180f;
        var arcStart = ArcPoint(start, mirror);
        var tangent = new Vector2(mirror * MathF.Cos(start), -MathF.Sin(start));
        var top = new Vector2(mirror * 0.55f, 5.6f);
        var points = new List<Vector3>();
        for (var i = 0; i < leadPoints; i++)
        {
            var p = Bezier(top, top - new Vector2(0, 1.6f), arcStart - tangent * 1.4f, arcStart, i / (float)leadPoints);
            points.Add(new Vector3(p, 0));
        }
        for (var i = 0; i <= arcPoints; i++)
        {
            var p = ArcPoint(start + (MathF.PI - 2 * start) * i / arcPoints, mirror);
            points.Add(new Vector3(p, 0));
        }
        for (var i = leadPoints - 1; i >= 0; i--)
        {
            var mirrored = points[i];
            points.Add(new Vector3(mirrored.X, 2 * RingCentre.Y - mirrored.Y, 0));
        }
        return points.ToArray();
    }

    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        var u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    }

    // angle measured from straight up, turning towards the side given by mirror (-1 left, 1 right)
    private static Vector2 ArcPoint(float angle, int mirror) =>
        RingCentre + new Vector2(mirror * MathF.Sin(angle) * RingRadius, MathF.Cos(angle) * RingRadius);
}
