using Tandem.Engine.Core;
using Tandem.Engine.UI;

namespace Tandem.Game.Scenes;

/// <summary>
/// Keeps the reference view's whole width in sight on windows narrower than 16:9 (the camera shows more
/// height instead), so that no figure loses a station or its hint off the side of a tall window.
/// </summary>
public class CameraFit : Component
{
    /// <summary>Half the height the camera shows on a window of the reference shape or wider.</summary>
    public float HalfHeight = 5f;

    protected override void Start() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        int width = Input.ScreenWidth;
        int height = Input.ScreenHeight;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        float reference = UiElement.ReferenceWidth / UiElement.ReferenceHeight;
        float aspect = (float)width / height;
        World.Camera.OrthographicSize = HalfHeight * MathF.Max(1f, reference / aspect);
    }
}
