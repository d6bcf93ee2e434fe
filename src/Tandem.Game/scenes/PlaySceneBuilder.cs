using System.Numerics;
using Tandem.Engine.Audio;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;
using Tandem.Engine.Physics;
using Tandem.Engine.UI;
using Tandem.Game.Chart;
using Tandem.Game.Common;
using Tandem.Game.Gameplay;
using Tandem.Game.Settings;
using Tandem.Game.Songs;

namespace Tandem.Game.Scenes;

/// <summary>
/// Builds a play scene around a <see cref="Figure"/>: the two paths with their spawners, the two
/// stations with their hints, the play controller, chart reader, music and loader, and the display.
/// </summary>
/// <remarks>
/// Creation order is start order: each outline drawer fills its path before the spawner on the same
/// object copies it, and the controller and reader are published before the loader begins.
/// </remarks>
public static class PlaySceneBuilder
{
    public const float PathWidth = 0.06f;
    public const float GlowWidth = 0.34f;
    public const float StationRingRadius = 0.44f;

    public static InGameUiManager Build(Scene scene, Figure figure)
    {
        var world = scene.World;
        world.Camera.BackgroundColor = PlayPalette.Background;
        world.Camera.OrthographicSize = 5f;
        world.Camera.Center = Vector2.Zero;
        // Before the hints' anchors, which read the camera in their own updates.
        scene.CreateObject("CameraFit").AddComponent<CameraFit>();

        var blueSpawner = BuildPath(scene, figure.Blue, "NoteSpawnerBlue");
        var redSpawner = BuildPath(scene, figure.Red, "NoteSpawnerRed");

        // The hints get a canvas of their own, made first, so the results panel draws over them.
        var hints = scene.CreateObject("HintCanvas").AddComponent<Rectangle>();
        hints.Stretch();
        hints.Color = Color.Clear;
        bool keyboard = world.Input.MousePresent;
        var keys = new KeyBindings(world.Preferences);
        var blue = BuildStation(scene, figure.Blue, StationName(Polarity.Positive),
            PlayHints.Build(hints.GameObject, figure.Blue, keyboard ? HintCaption(keys, KeyAction.Blue) : "Tap"), StationKeys(keys, Polarity.Positive));
        var red = BuildStation(scene, figure.Red, StationName(Polarity.Negative),
            PlayHints.Build(hints.GameObject, figure.Red, keyboard ? HintCaption(keys, KeyAction.Red) : "Tap"), StationKeys(keys, Polarity.Negative));
        var hud = PlayHud.Build(scene);
        // keys rebound in the pause menu's settings serve the stations, and show on their hints, as the play goes on
        hud.GetComponent<PauseMenu>()!.Settings!.KeysChanged += () =>
        {
            var bound = new KeyBindings(world.Preferences);
            foreach (var (station, action) in new[] { (blue, KeyAction.Blue), (red, KeyAction.Red) })
            {
                station._keys = StationKeys(bound, station._polarity);
                if (keyboard)
                {
                    PlayHints.SetCaption(station._tapTutorial!, HintCaption(bound, action));
                }
            }
        };

        var reader = scene.CreateObject("NoteReader").AddComponent<NoteReaderVessmar>();
        var music = scene.CreateObject("Music").AddComponent<AudioPlayer>();
        music.GameObject.AddComponent<MusicVolume>().Player = music;

        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager._noteSpawnerBlue = blueSpawner;
        manager._noteSpawnerRed = redSpawner;
        manager._noteReader = reader;
        manager._musicPlayer = music;
        manager._defaultTravelDuration = figure.TravelDuration;
        manager._successBlue = PlayTemplates.SuccessEffect(Polarity.Positive, figure.Blue.Station);
        manager._successRed = PlayTemplates.SuccessEffect(Polarity.Negative, figure.Red.Station);
        manager._inGameUiManager = hud;

        scene.CreateObject("DataLoader").AddComponent<DataLoader>()
            .Bind(reader.ReadNotes, () => reader.NoteSet.Count > 0, manager.Begin);
        return hud;
    }

    /// <summary>The keys of a side's station: its two bindings, then the gamepad's shoulder button and D-pad side.</summary>
    public static Key[] StationKeys(KeyBindings keys, Polarity side) => side == Polarity.Positive
        ? [.. keys.KeysOf(KeyAction.Blue), Key.PadLeftShoulder, Key.PadLeft]
        : [.. keys.KeysOf(KeyAction.Red), Key.PadRightShoulder, Key.PadRight];

    private static string HintCaption(KeyBindings keys, KeyAction side) =>
        keys.KeysOf(side) is { Count: > 0 } bound ? KeyNames.Of(bound[0]) : "-";

    /// <summary>The name of a side's station object.</summary>
    public static string StationName(Polarity side) => "Station" + side;

    private static NoteSpawner BuildPath(Scene scene, FigurePath path, string name)
    {
        var color = PlayPalette.Side(path.Polarity);

        // A soft wide band under the thin path line, so the figure glows faintly.
        var glow = scene.CreateObject(name + "Glow");
        glow.Transform.LocalPosition = path.Origin;
        var band = glow.AddComponent<LineRenderer>();
        band.UseWorldSpace = false;
        band.Width = GlowWidth;
        band.Color = color.WithAlpha(0.09f);
        band.SetPositions(path.LocalPoints.ToArray());

        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = path.Origin;
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = PathWidth;
        line.Color = color.WithAlpha(0.75f);
        if (path.Outline is { } outline)
        {
            var draw = obj.AddComponent<CircleDraw>();
            draw._segments = outline.Segments;
            draw._horizRadius = outline.HorizRadius;
            draw._vertRadius = outline.VertRadius;
            draw._axis = CircleDraw.Axis.Z;
        }
        else
        {
            line.SetPositions(path.LocalPoints.ToArray());
        }

        var spawner = obj.AddComponent<NoteSpawner>();
        spawner.MusicNoteTemplate = PlayTemplates.Note(path.Polarity);
        spawner._lineRenderer = line;
        return spawner;
    }

    private static PlayerActivator BuildStation(Scene scene, FigurePath path, string name, TapTutorial hint, Key[] keys)
    {
        var side = path.Polarity;
        var color = PlayPalette.Side(side);
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = path.Station;
        obj.Transform.SetUniformScale(PlayTuning.StationScale);

        var core = obj.AddComponent<CircleRenderer>();
        core.Radius = StationRingRadius;
        core.Color = color.WithAlpha(0.16f);
        core.SortingOrder = PlayTemplates.StationOrder;
        var ring = obj.AddComponent<CircleRenderer>();
        ring.Radius = StationRingRadius;
        ring.Filled = false;
        ring.Thickness = 0.07f;
        ring.Color = color;
        ring.SortingOrder = PlayTemplates.StationOrder;

        var trigger = obj.AddComponent<CircleCollider>();
        trigger.Radius = PlayTuning.StationRadius;
        PlayLayers.AsCatcher(trigger, side);

        var station = obj.AddComponent<PlayerActivator>();
        station._polarity = side;
        station._bulletTemplate = PlayTemplates.Bullet(side, PlayTemplates.HitEffect(side));
        station._tapTutorial = hint;
        station._keys = keys;
        return station;
    }
}
