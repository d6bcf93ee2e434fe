using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Drawing;
using Tandem.Engine.Hosting;
using Tandem.Engine.Tweens;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>
/// A launched note: grows along its path until its station, halfway, then shrinks to nothing
/// and removes itself. Each side's notes form a chain from the newest back through <see cref="Before"/>.
/// </summary>
public class MusicNote : Component
{
    /// <summary>Shortest chart length that makes a hold note.</summary>
    public const float MinHoldDuration = 0.5f;

    private static readonly WorldSlot<MusicNote?> _currentBlueNote = new();
    private static readonly WorldSlot<MusicNote?> _currentRedNote = new();

    /// <summary>The newest note of the blue side (non-owning).</summary>
    public static MusicNote? CurrentBlueNote
    {
        get => _currentBlueNote.Value;
        set => _currentBlueNote.Value = value;
    }

    /// <summary>The newest note of the red side (non-owning).</summary>
    public static MusicNote? CurrentRedNote
    {
        get => _currentRedNote.Value;
        set => _currentRedNote.Value = value;
    }

    // Template values.
    public Polarity _polarity;
    public TrailRenderer _trailRenderer = null!;
    internal float _scaleAtBeat = 2f;

    public float NoteTime;
    public bool Active;
    public bool IsHold;
    public bool Success;

    /// <summary>The same side's note created just before this one; a destroyed note counts as none.</summary>
    public MusicNote? Before;

    internal float _startWidth;
    internal float _endWidth;
    internal float _durationToBeat;
    internal float _holdDuration;
    internal float _bonusHoldDuration;

    /// <summary>Engine time at which the travel began (the tween step of the launch frame adds that frame's delta).</summary>
    internal double _launchedAt;

    public Vector3[] MovePoints = [];
    private Sequence _scaleSq = null!;
    private Sequence _scaleTrailSq = null!;
    private Sequence _moveSq = null!;

    protected override void Awake()
    {
        _scaleSq = new Sequence(GameObject);
        _scaleTrailSq = new Sequence(GameObject);
        _moveSq = new Sequence(GameObject);

        _startWidth = _trailRenderer.StartWidth;
        _endWidth = _trailRenderer.EndWidth;
        _trailRenderer.StartWidth = 0f;
        _trailRenderer.EndWidth = 0f;

        if (_polarity == Polarity.Positive)
        {
            Before = CurrentBlueNote;
            CurrentBlueNote = this;
        }
        else
        {
            Before = CurrentRedNote;
            CurrentRedNote = this;
        }
    }

    /// <summary>Sets the note in motion along <paramref name="points"/>, reaching the halfway point after <paramref name="durationToHalfway"/>.</summary>
    public void DoMove(float noteTime, Vector3[] points, float durationToHalfway, float holdDuration)
    {
        var d = durationToHalfway;
        NoteTime = noteTime;
        if (holdDuration >= MinHoldDuration)
        {
            IsHold = true;
            _trailRenderer.Time = holdDuration;
            _holdDuration = holdDuration;
        }
        else
        {
            _trailRenderer.Emitting = false;
        }

        MovePoints = points;
        Transform.LocalScale = Vector3.Zero;
        _durationToBeat = d;
        _launchedAt = Time.Time - Time.DeltaTime;

        _scaleSq.Append(Transform.ScaleTo(_scaleAtBeat, d));
        _scaleSq.Append(Transform.ScaleTo(0f, d));

        _scaleTrailSq.Append(_trailRenderer.WidthsTo(_startWidth * _scaleAtBeat, _endWidth * _scaleAtBeat, d));
        _scaleTrailSq.Append(_trailRenderer.WidthsTo(0f, 0f, d));

        Transform.LocalPosition = points[0];
        _moveSq.Append(Transform.LocalPath(points, 2f * d).SetEase(Ease.Linear));
        _moveSq.OnComplete(() => Destroy(GameObject));

        Active = true;
    }

    /// <summary>
    /// The note was due <paramref name="late"/> seconds before this frame's clock reading (launches land on
    /// whole frames, and a backlog waits its turn): its travel starts that far in, so that it still reaches
    /// its station when its chart time is heard. Call in the frame of the launch.
    /// </summary>
    public void StartLate(double late)
    {
        // the tween step of this frame still adds this frame's delta
        var delay = Time.DeltaTime - late;
        _launchedAt = Time.Time - late;
        _scaleSq.SetDelay(delay);
        _scaleTrailSq.SetDelay(delay);
        _moveSq.SetDelay(delay);
    }

    /// <summary>Engine time at which the note reaches its station.</summary>
    public double ArrivalTime => _launchedAt + _durationToBeat;

    /// <summary>
    /// Seconds from the note's arrival at its station to where it stands now: negative while it is on its
    /// way, positive once past. A bullet reads it as the hit's timing.
    /// </summary>
    public float ArrivalOffset => (float)_moveSq.Elapsed - _durationToBeat;

    /// <summary>Taken by a bullet: stops where it is.</summary>
    public void Hit()
    {
        Success = true;
        EndMove();
    }

    /// <summary>Kills the three sequences without completing them, so the note does not remove itself.</summary>
    public void EndMove()
    {
        _scaleSq.Kill();
        _scaleTrailSq.Kill();
        _moveSq.Kill();
    }

    /// <summary>Credits <paramref name="bonus"/> seconds of hold, at most the hold length.</summary>
    public void AddBonus(float bonus)
    {
        _bonusHoldDuration = MathF.Min(_holdDuration, bonus);
    }

    protected override void OnDestroy()
    {
        EndMove();
        if (Success && IsHold && GameManager.Instance.Exists())
        {
            GameManager.Instance!.BonusScore(_polarity, _bonusHoldDuration / _holdDuration);
        }
    }
}
