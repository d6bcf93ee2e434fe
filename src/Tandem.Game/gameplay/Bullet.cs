using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Physics;
using Tandem.Engine.Tweens;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>
/// Takes at most one note of its side: on its first contact with an active one, the oldest
/// active note of the unbroken run that ends at the touched note. Destroyed without a take it
/// counts a miss; holding a hold note, its destruction credits the held time.
/// </summary>
public class Bullet : Component
{
    public const float HoldEffectPeriod = 0.15f;

    // Template values.
    internal Template? _hitEffectTemplate;
    public Polarity Polarity;
    public bool Active;

    public bool IsHolding;
    internal float _hitTime;
    internal MusicNote? _currentHoldNote;
    private CircleCollider? _collider;

    protected override void Start()
    {
        _collider = GetComponent<CircleCollider>();
    }

    /// <summary>Flies to the world point <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void Attack(Vector3 target, float duration)
    {
        Active = true;
        Transform.MoveTo(target, duration);
    }

    protected override void OnTriggerEnter(CircleCollider other)
    {
        if (!Active)
        {
            return;
        }

        var touched = other.GameObject.GetComponent<MusicNote>();
        if (touched is null || !touched.Active || touched._polarity != Polarity)
        {
            return;
        }

        var taken = FindActiveBeforeNote(touched);
        taken.Active = false;

        // A contact can arrive in the physics step before this bullet's first frame.
        _collider ??= GetComponent<CircleCollider>();
        var noteRadius = other.Radius;
        var perfect = CheckPerfect(Transform.Position, _collider!.Radius, touched.Transform.Position, noteRadius);

        _hitTime = Time.TimeF;
        HandleHit(taken, perfect, touched.ArrivalOffset);
    }

    protected override void OnDestroy()
    {
        if (Active)
        {
            GameManager.Instance?.IncreaseWrong();
        }

        if (IsHolding && _currentHoldNote.Exists())
        {
            _currentHoldNote!.AddBonus(Time.TimeF - _hitTime);
            Destroy(_currentHoldNote.GameObject);
        }
    }

    private static MusicNote FindActiveBeforeNote(MusicNote musicNote)
    {
        var note = musicNote;
        while (note.Before.Exists() && note.Before!.Active)
        {
            note = note.Before;
        }

        return note;
    }

    // Perfect when the note's circle lies wholly inside the bullet's; the configured radii, unscaled.
    private static bool CheckPerfect(Vector3 c1, float r1, Vector3 c2, float r2) =>
        Vector3.Distance(c1, c2) + r2 < r1;

    // The timing is the touched note's, like the perfect test.
    private void HandleHit(MusicNote note, bool perfect, float offset)
    {
        Active = false;
        note.Hit();
        GameManager.Instance?.NoteSuccess(Polarity, perfect, offset);
        if (note.IsHold)
        {
            _currentHoldNote = note;
            IsHolding = true;
            CreateHitEffect();
            StartTimer(CreateHitEffect, HoldEffectPeriod, HoldEffectPeriod);
        }
        else
        {
            if (_hitEffectTemplate is not null)
            {
                Instantiate(_hitEffectTemplate, note.Transform.Position);
            }

            Destroy(GameObject);
            Destroy(note.GameObject);
        }
    }

    private void CreateHitEffect()
    {
        if (_hitEffectTemplate is not null && _currentHoldNote.Exists())
        {
            Instantiate(_hitEffectTemplate, _currentHoldNote!.Transform.Position);
        }
    }
}
