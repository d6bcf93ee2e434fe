/*
 * Projects a world point through the camera at start and on every update, moving the UI element
 * there; Element must be set before Start runs.
 */
using System.Numerics;
using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Scenes;

/// <summary>Keeps a centre-anchored UI element over a world point, whatever the window's size and shape.</summary>
public class WorldAnchor : Component
{
    public UiElement Element = null!;
    public Vector3 WorldPoint;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        int width = Input.ScreenWidth;
        int height = Input.ScreenHeight;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        float scale = UiElement.CanvasScale(width, height);
        var screen = World.Camera.WorldToScreen(WorldPoint, width, height);
        // Moves the origin to the window's centre and turns y upwards: in 1280 by 720 at scale 1,
        // pixel (960, 180) becomes (320, 180).
        Element.AnchoredPosition = new Vector2((screen.X - width / 2f) / scale, (height / 2f - screen.Y) / scale);
    }
}
