using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Engine.Physics;
using Tandem.Engine.Tweens;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>
/// A player station. A press on its side (its key, or a touch on its half of the screen)
/// swells it and holds a fresh bullet at it until the release; its own trigger counts a note
/// of its side that leaves it untaken as a miss, and so does the station for a note that passed it
/// between two steps (<see cref="PassedAfter"/>).
/// </summary>
public class PlayerActivator : Component
{
    public const float ScaleDuration = 0.15f;

    /// <summary>The station's scale while pressed, as a factor of its own.</summary>
    public const float PressedScale = 1.25f;

    /// <summary>
    /// Seconds past its arrival after which a note of the side still untaken is missed though the trigger never
    /// saw it leave: well beyond the station's reach, which a note leaves about 0.15 s after its arrival.
    /// </summary>
    public const float PassedAfter = 0.3f;

    // Scene wiring.
    internal Polarity _polarity;
    internal Template _bulletTemplate = null!;
    internal TapTutorial? _tapTutorial;

    internal ControlType _controlType;
    internal int _fingerId;
    internal Bullet? _currentBullet;
    internal float _initialScale;
    internal float _targetScale = PressedScale;

    /// <summary>The keys that press this station (the side's bindings; the design's single key by default).</summary>
    internal Key[] _keys = [];

    // The side's notes in launch order, until each is taken or passes.
    private readonly Queue<MusicNote> _coming = new();
    private readonly Stack<MusicNote> _launched = new();
    private MusicNote? _newestSeen;

    protected override void Awake()
    {
        _controlType = Input.MousePresent ? ControlType.Keyboard : ControlType.Touch;
        if (_keys.Length == 0)
        {
            _keys = _polarity == Polarity.Negative ? [Key.D] : [Key.A];
        }
    }

    /// <summary>
    /// Lets go without judging: the bullets at the station go, an unused one without counting a miss, one
    /// holding a hold note paying for the part held so far. A pause calls it; the station then waits for a
    /// fresh press.
    /// </summary>
    public void Cancel()
    {
        RemoveBullets(judged: false);
        _currentBullet = null;
        Transform.ScaleTo(_initialScale, ScaleDuration);
        if (_tapTutorial.Exists())
        {
            _tapTutorial!.RemoveHit();
        }
    }

    protected override void Start()
    {
        Wiring.Of(this).Has(_bulletTemplate).Check();
        _initialScale = Transform.LocalScale.X;
    }

    protected override void Update()
    {
        // a paused play takes no presses
        if (GameManager.Instance is { IsPaused: true } manager && manager.Exists())
        {
            return;
        }

        // Both in one frame: a press and release that fall together create and remove a bullet.
        if (InputConditionBegin())
        {
            Activate();
        }

        if (InputConditionEnd())
        {
            Deactivate();
        }
    }

    protected override void OnTriggerExit(CircleCollider other)
    {
        var note = other.GameObject.GetComponent<MusicNote>();
        if (note is not null && note.Active && note._polarity == _polarity)
        {
            Miss(note);
        }
    }

    // A long frame (the window hung while the music played on) can carry a note from before the station to
    // beyond it between two steps, so that the trigger never meets it. It is missed all the same, before the
    // step's contacts, where a bullet would otherwise take it, as the oldest note still active, for a newer one.
    protected override void FixedUpdate()
    {
        TakeInLaunches();
        while (_coming.TryPeek(out var note) && (!note.Exists() || !note.Active || note.ArrivalOffset > PassedAfter))
        {
            _coming.Dequeue();
            if (note.Exists() && note.Active)
            {
                Miss(note);
            }
        }
    }

    private void TakeInLaunches()
    {
        var newest = _polarity == Polarity.Negative ? MusicNote.CurrentRedNote : MusicNote.CurrentBlueNote;
        for (var note = newest; note.Exists() && note != _newestSeen; note = note!.Before)
        {
            _launched.Push(note!);
        }
        if (_launched.Count == 0)
        {
            return;
        }
        _newestSeen = newest;
        while (_launched.TryPop(out var note))
        {
            _coming.Enqueue(note);
        }
    }

    private static void Miss(MusicNote note)
    {
        note.Active = false;
        GameManager.Instance?.IncreaseWrong();
    }

    private bool InputConditionBegin()
    {
        if (_controlType == ControlType.Touch)
        {
            foreach (var touch in Input.Touches)
            {
                if (touch.Phase == TouchPhase.Began && OnOwnHalf(touch.Position))
                {
                    _fingerId = touch.FingerId;
                    return true;
                }
            }

            return false;
        }

        foreach (var key in _keys)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }

        return false;
    }

    private bool InputConditionEnd()
    {
        if (_controlType == ControlType.Touch)
        {
            // The finger that began the press ends it wherever it is lifted; a cancelled touch ends it too.
            foreach (var touch in Input.Touches)
            {
                if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled && touch.FingerId == _fingerId)
                {
                    _fingerId = -1;
                    return true;
                }
            }

            return false;
        }

        // with two keys on a side, letting go of one while the other is held keeps the station pressed
        var released = false;
        foreach (var key in _keys)
        {
            if (Input.GetKey(key))
            {
                return false;
            }

            released |= Input.GetKeyUp(key);
        }

        return released;
    }

    // The middle line belongs to neither side.
    private bool OnOwnHalf(Vector2 position)
    {
        var middle = Input.ScreenWidth / 2f;
        return _polarity == Polarity.Negative ? position.X > middle : position.X < middle;
    }

    private void Activate()
    {
        Transform.ScaleTo(_initialScale * _targetScale, ScaleDuration);

        // An earlier bullet is not looked at: it stays, still able to take one note.
        var bullet = Instantiate(_bulletTemplate, Transform);
        _currentBullet = bullet.GetComponent<Bullet>();
        if (_tapTutorial.Exists())
        {
            _tapTutorial!.Hit();
        }
    }

    private void Deactivate()
    {
        if (_controlType == ControlType.Keyboard)
        {
            // Each key of the side pressed makes a bullet; once none is held, none may stay behind to take
            // the next note by itself.
            RemoveBullets(judged: true);
            _currentBullet = null;
        }
        else if (_currentBullet.Exists())
        {
            Destroy(_currentBullet!.GameObject);
            _currentBullet = null;
        }

        Transform.ScaleTo(_initialScale, ScaleDuration);
        if (_tapTutorial.Exists())
        {
            _tapTutorial!.RemoveHit();
        }
    }

    // Destroying a bullet settles it: an unused one counts a miss unless it goes unjudged, a holding one pays
    // for the part of its hold note held so far.
    private void RemoveBullets(bool judged)
    {
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<Bullet>() is { } bullet && bullet.Exists())
            {
                bullet.Active &= judged;
                Destroy(bullet.GameObject);
            }
        }
    }
}
