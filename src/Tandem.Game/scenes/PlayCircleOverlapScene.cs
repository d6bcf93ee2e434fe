using System.Numerics;
using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Physics;
using Tandem.Engine.UI;
using Tandem.Game.Chart;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Songs;

namespace Tandem.Game.Scenes;

/// <summary>
/// Two overlapping circles, blue on the left and red on the right. Notes start at the top of
/// each circle and turn toward the middle; the stations sit at the bottom, halfway round.
/// </summary>
public static class PlayCircleOverlapScene
{
    public const float TravelDuration = 2f;
    public const float PathRadius = 2.6f;
    public const float CentreOffset = 1.4f;
    public const float CentreHeight = 0.4f;
    public const float StationRadius = 0.35f;

    private static readonly Color _background = new(0.055f, 0.063f, 0.094f);

    /// <summary>The world position of a side's station: the bottom of its circle.</summary>
    public static Vector3 StationPosition(Polarity side) =>
        new(Side(side) * CentreOffset, CentreHeight - PathRadius, 0f);

    public static void Build(Scene scene)
    {
        scene.World.Camera.BackgroundColor = _background;

        // Creation order is start order: the controller and reader publish themselves first,
        // each outline fills its polyline before its spawner copies it, the loader runs last.
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var reader = scene.CreateObject("NoteReader").AddComponent<NoteReaderVessmar>();
        var music = scene.CreateObject("Music").AddComponent<AudioPlayer>();
        var display = scene.CreateObject("InGameUi").AddComponent<InGameUiManager>();

        manager._noteSpawnerBlue = BuildPath(scene, Polarity.Positive);
        manager._noteSpawnerRed = BuildPath(scene, Polarity.Negative);
        manager._noteReader = reader;
        manager._musicPlayer = music;
        manager._defaultTravelDuration = TravelDuration;
        manager._successBlue = PlayTemplates.Success(Polarity.Positive, StationPosition(Polarity.Positive));
        manager._successRed = PlayTemplates.Success(Polarity.Negative, StationPosition(Polarity.Negative));
        manager._inGameUiManager = display;

        BuildStation(scene, Polarity.Positive);
        BuildStation(scene, Polarity.Negative);

        scene.CreateObject("DataLoader").AddComponent<DataLoader>();
    }

    private static NoteSpawner BuildPath(Scene scene, Polarity side)
    {
        var path = scene.CreateObject("Path" + side);
        path.Transform.LocalPosition = new Vector3(Side(side) * CentreOffset, CentreHeight, 0f);
        var line = path.AddComponent<LineRenderer>();
        line.Width = 0.05f;
        line.Color = Constants.Of(side).WithAlpha(0.45f);

        // A negative horizontal radius mirrors the red circle, so both sides turn toward the middle.
        var outline = path.AddComponent<CircleDraw>();
        outline._segments = 120;
        outline._horizRadius = -Side(side) * PathRadius;
        outline._vertRadius = PathRadius;

        var spawner = path.AddComponent<NoteSpawner>();
        spawner._lineRenderer = line;
        spawner.MusicNoteTemplate = PlayTemplates.Note(side);
        return spawner;
    }

    private static void BuildStation(Scene scene, Polarity side)
    {
        var station = scene.CreateObject("Station" + side);
        station.Transform.LocalPosition = StationPosition(side);
        var ring = station.AddComponent<CircleRenderer>();
        ring.Radius = StationRadius;
        ring.Filled = false;
        ring.Thickness = 0.08f;
        ring.Color = Constants.Of(side);
        station.AddComponent<CircleCollider>().Radius = StationRadius;

        var activator = station.AddComponent<PlayerActivator>();
        activator._polarity = side;
        activator._bulletTemplate = PlayTemplates.Bullet(side);
        activator._tapTutorial = BuildHint(scene, side);
    }

    private static TapTutorial BuildHint(Scene scene, Polarity side)
    {
        // Canvas pixels: 72 per world unit at the 720-pixel reference height.
        var at = StationPosition(side) * 72f;
        var hint = scene.CreateObject("Hint" + side);
        var image = hint.AddComponent<Image>();
        image.Place(new Vector2(0.5f, 0.5f), new Vector2(at.X, at.Y - 70f), new Vector2(96f, 40f));
        image.Color = Constants.Of(side).WithAlpha(0.35f);
        image.Roundness = 0.5f;
        var text = scene.CreateObject("HintText" + side, hint.Transform).AddComponent<Label>();
        text.Stretch();
        text.Text = side == Polarity.Positive ? "A" : "D";
        text.FontSize = 24f;
        text.Color = Color.White.WithAlpha(0.4f);

        var tutorial = hint.AddComponent<TapTutorial>();
        tutorial._tapImage = image;
        tutorial._text = text;
        return tutorial;
    }

    private static float Side(Polarity side) => side == Polarity.Positive ? -1f : 1f;
}
