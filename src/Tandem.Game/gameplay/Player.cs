/*
 * Turns mouse clicks and key presses into shots: Update picks the side, and Shoot launches that
 * side's bullet from this object's position towards Target.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.Input;
using Tandem.Game.Common;

namespace Tandem.Game.Gameplay;

/// <summary>A free-fire controller: each click or A / D press sends a bullet flying to a fixed point.</summary>
public class Player : Component
{
    public static readonly Vector3 Target = new(0f, 3f, 0f);
    public const float FlightDuration = 0.5f;

    // Scene wiring.
    internal Template _bulletRed = null!;
    internal Template _bulletBlue = null!;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var x = Input.MousePosition.X;
            var middle = Input.ScreenWidth / 2f;
            // A click exactly on the middle fires nothing: at a width of 800, x = 400 fails both
            // tests.
            if (x > middle)
            {
                Shoot(Polarity.Negative);
            }
            else if (x < middle)
            {
                Shoot(Polarity.Positive);
            }
        }

        // Checked apart from the mouse, so a click and a key in one frame fire two bullets; D wins
        // when both keys go down together.
        if (Input.GetKeyDown(Key.D))
        {
            Shoot(Polarity.Negative);
        }
        else if (Input.GetKeyDown(Key.A))
        {
            Shoot(Polarity.Positive);
        }
    }

    public void Shoot(Polarity polarity)
    {
        var template = polarity == Polarity.Negative ? _bulletRed : _bulletBlue;
        var bullet = Instantiate(template, Transform.Position);
        // Both templates must carry a Bullet, which does the flying.
        bullet.GetComponent<Bullet>()!.Attack(Target, FlightDuration);
    }
}
