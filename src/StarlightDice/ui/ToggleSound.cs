using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>
/// An on/off button for one of the player's sound switches: shows <see cref="imageOn"/> or <see cref="imageOff"/>
/// for the current setting, and flips the setting when the button on its own node is pressed.
/// </summary>
public abstract class ToggleSound : Component
{
    public Image? imageOn;
    public Image? imageOff;

    /// <summary>The player's current setting.</summary>
    protected abstract bool IsOn();

    /// <summary>Stores the new setting (and applies it where it applies at once).</summary>
    protected abstract void SetOn(bool isOn);

    /// <summary>Flips the setting, as a press of the button does.</summary>
    public void Press()
    {
        SetOn(!IsOn());
        RefreshImages();
    }

    /// <summary>Shows exactly one of the two images, for the current setting.</summary>
    public void RefreshImages()
    {
        var on = IsOn();
        Show(imageOn, on);
        Show(imageOff, !on);
    }

    protected override void Awake() => Wire();

    // Again at start, for content that adds the button after the toggle.
    protected override void Start()
    {
        if (!Wire())
        {
            Log.Warning($"{GetType().Name} on '{Node.Name}' has no button to press.");
        }
    }

    protected override void OnEnable() => RefreshImages();

    private bool Wire()
    {
        if (Node.GetComponent<Button>() is not { } button)
        {
            return false;
        }

        // Remove first, so wiring twice (or a clone that came with the handler) still presses once.
        button.OnClick.RemoveListener(Press);
        button.OnClick.AddListener(Press);
        return true;
    }

    private void Show(Image? image, bool shown)
    {
        if (image is null || image.IsDestroyed)
        {
            return;
        }

        // An image on the toggle's own node (or above it) is hidden by itself, not with its node.
        if (Node.IsChildOf(image.Node))
        {
            image.Enabled = shown;
        }
        else
        {
            image.Node.SetActive(shown);
        }
    }
}
