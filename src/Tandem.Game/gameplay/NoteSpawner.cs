using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>Owns one side's path and launches that side's notes on it.</summary>
public class NoteSpawner : Component
{
    // Scene wiring.
    public Template MusicNoteTemplate = null!;
    internal LineRenderer _lineRenderer = null!;

    /// <summary>The path in the spawner's local space, copied from the drawer when the scene starts; shared by every note.</summary>
    public Vector3[] AllPoints = [];

    private bool _warnedNoPath;

    protected override void Start()
    {
        Wiring.Of(this).Has(MusicNoteTemplate).Has(_lineRenderer).Check();
        AllPoints = new Vector3[_lineRenderer.PositionCount];
        _lineRenderer.GetPositions(AllPoints);
    }

    /// <summary>Launches a note for chart time <paramref name="noteTime"/> that reaches the station after
    /// <paramref name="duration"/>; returns it (null when the path has no points).</summary>
    public MusicNote? Spawn(float noteTime, float duration, float holdDuration)
    {
        // A note needs a first point to start from; without a path the chart just moves on.
        if (AllPoints.Length == 0)
        {
            if (!_warnedNoPath)
            {
                Log.Warning(GameObject.Name + " has no path points; its notes are not launched");
                _warnedNoPath = true;
            }

            return null;
        }

        var note = Instantiate(MusicNoteTemplate, Transform).GetComponent<MusicNote>()!;
        note.DoMove(noteTime, AllPoints, duration, holdDuration);
        return note;
    }
}
