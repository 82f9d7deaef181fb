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
/// Holds the UI's reference resolution (the design size divided by the player's UI scale, as far as the screen has
/// room) and tells listeners when it or the screen's orientation changes. Also applies the simulated safe area
/// (<see cref="SafeAreaSimulation"/>) and the UI scale again whenever the screen's size changes.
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

    /// <summary>The room the largest popup needs, in design units: the panel's width and the option popup's height, with a margin.</summary>
    public static readonly Vector2 LargestPopup = new(640, 1000);

    private float _uiScale = 1f;

    /// <summary>The scale asked for with <see cref="SetUiScale"/>.</summary>
    public float UiScale => _uiScale;

    /// <summary>
    /// Draws the canvases that follow the reference resolution (the popups) <paramref name="scale"/> times larger than
    /// designed, or as much larger as still lets the largest popup fit on this screen (never smaller than designed).
    /// </summary>
    public void SetUiScale(float scale)
    {
        _uiScale = Math.Max(scale, 1f);
        SetResolution(DesignResolution / FittingScale(_uiScale));
    }

    /// <summary><paramref name="scale"/>, at most what the screen's shape leaves room for.</summary>
    public static float FittingScale(float scale)
    {
        var fit = Math.Min(Screen.Width / DesignResolution.X, Screen.Height / DesignResolution.Y);
        var room = Math.Min(Screen.Width / fit / LargestPopup.X, Screen.Height / fit / LargestPopup.Y);
        return Math.Max(1f, Math.Min(scale, room));
    }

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
        _uiScale = Player.GameOptions.UiScale;
        referenceResolution = DesignResolution / FittingScale(_uiScale);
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

        // The screen's shape decides how much of the asked scale fits.
        if (_uiScale != 1f)
        {
            SetUiScale(_uiScale);
        }
    }
}
