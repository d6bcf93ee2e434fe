using Tandem.Game.Common;

namespace Tandem.Game.Scenes;

/// <summary>The two paths of one play scene. Both are of one length, so one travel time suits both.</summary>
public sealed record Figure(PlaySceneType Scene, FigurePath Blue, FigurePath Red)
{
    /// <summary>D: the time from a note's launch to its station, half the path at the common note speed.</summary>
    public float TravelDuration => Blue.Length / 2f / PlayTuning.NoteSpeed;

    public string SceneName => Scene.ToString();
}
