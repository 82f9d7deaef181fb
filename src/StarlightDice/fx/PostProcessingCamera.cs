using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// Runs <see cref="material"/> over its camera's picture: one pass straight onto the screen, several one after
/// another through the camera's off-screen buffers, the last onto the screen. A material whose shader does not
/// compile here is logged once and the camera draws plainly.
/// </summary>
public sealed class PostProcessingCamera : Component
{
    public Material? material;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => Apply();

    // The material may be swapped at any time (a hurt pulse); the camera reads it when it draws.
    protected override void LateUpdate() => Apply();

    protected override void OnDisable()
    {
        if (_camera is { IsDestroyed: false } camera && ReferenceEquals(camera.ScreenMaterial, material))
        {
            camera.ScreenMaterial = null;
        }
    }

    private void Apply()
    {
        if (_camera is { } camera && !ReferenceEquals(camera.ScreenMaterial, material))
        {
            camera.ScreenMaterial = material;
        }
    }
}
