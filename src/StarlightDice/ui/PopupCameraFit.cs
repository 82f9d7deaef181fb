using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.UI;

/// <summary>Keeps the popup camera's world units equal to screen pixels, as the popup overlay's are.</summary>
public sealed class PopupCameraFit : Component
{
    protected override void Awake() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Node.GetComponent<Camera>() is not { } camera)
        {
            return;
        }

        camera.OrthographicSize = Screen.Height * 0.5f;
        Node.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, -10f);
    }
}
