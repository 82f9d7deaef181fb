using System.Numerics;
using StarlightDice.Engine.Platform;
using StarlightDice.Shell;

namespace StarlightDice.UI;

/// <summary>Screen orientations as the platform numbers them.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    LandscapeLeft = 3,
}

/// <summary>
/// Holds the UI's reference resolution and tells listeners when it or the screen's orientation changes. Also
/// applies the simulated safe area (<see cref="SafeAreaSimulation"/>) whenever the screen's size changes.
/// </summary>
public sealed class UIManager : ComponentSingleton<UIManager>
{
    public Vector2 referenceResolution = new(720, 1280);
    public ScreenOrientation CurrentOrientationLandscapeOrPortrait = ScreenOrientation.Unknown;
    public readonly List<Action<ScreenOrientation>> eventOrientation = [];
    public readonly List<Action<Vector2>> eventChangeResolution = [];

    private (int Width, int Height) _simulatedFor = (-1, -1);

    public void AddOrientationListener(Action<ScreenOrientation> listener) => eventOrientation.Add(listener);

    public void RemoveOrientationListener(Action<ScreenOrientation> listener) => eventOrientation.Remove(listener);

    public void AddResolutionListener(Action<Vector2> listener) => eventChangeResolution.Add(listener);

    public void RemoveResolutionListener(Action<Vector2> listener) => eventChangeResolution.Remove(listener);

    /// <summary>The size the UI was designed for; <see cref="referenceResolution"/> is this divided by the UI scale.</summary>
    public static readonly Vector2 DesignResolution = new(720, 1280);

    /// <summary>Draws the UI's canvases <paramref name="scale"/> times larger than designed (1 = as designed).</summary>
    public void SetUiScale(float scale) => SetResolution(DesignResolution / Math.Max(scale, 0.1f));

    public void SetResolution(Vector2 resolution)
    {
        referenceResolution = resolution;
        foreach (var listener in eventChangeResolution.ToArray())
        {
            listener(resolution);
        }
    }

    /// <summary>Height of the band above the safe area, in reference units.</summary>
    public float GetNotchHeight()
    {
        ApplySimulatedSafeArea();
        var safe = Screen.SafeArea;
        return (Screen.Height - (safe.Height + safe.Y)) * (referenceResolution.Y / Screen.Height);
    }

    public void CheckOrientation()
    {
        if (eventOrientation.Count == 0)
        {
            return;
        }

        if (Screen.Width > Screen.Height)
        {
            if (CurrentOrientationLandscapeOrPortrait != ScreenOrientation.LandscapeLeft)
            {
                Notify(ScreenOrientation.LandscapeLeft);
            }
        }
        else if (CurrentOrientationLandscapeOrPortrait != ScreenOrientation.Portrait)
        {
            Notify(ScreenOrientation.Portrait);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        referenceResolution = DesignResolution / Player.GameOptions.UiScale;
        ApplySimulatedSafeArea();
    }

    protected override void FixedUpdate()
    {
        ApplySimulatedSafeArea();
        CheckOrientation();
    }

    private void Notify(ScreenOrientation orientation)
    {
        CurrentOrientationLandscapeOrPortrait = orientation;
        foreach (var listener in eventOrientation.ToArray())
        {
            listener(orientation);
        }
    }

    // Once per screen size: the simulated band follows the window as it is resized.
    private void ApplySimulatedSafeArea()
    {
        var size = (Screen.Width, Screen.Height);
        if (size == _simulatedFor)
        {
            return;
        }

        _simulatedFor = size;
        SafeAreaSimulation.Apply();
    }
}
