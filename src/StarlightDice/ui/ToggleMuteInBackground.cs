using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The switch for silence while the window is in the background.</summary>
public sealed class ToggleMuteInBackground : ToggleSound
{
    protected override bool IsOn() => GameOptions.MuteInBackground;

    protected override void SetOn(bool isOn) => GameOptions.MuteInBackground = isOn;
}
