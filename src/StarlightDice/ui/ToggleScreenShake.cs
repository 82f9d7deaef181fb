using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The screen-shake switch: the battle reads it before each shake.</summary>
public sealed class ToggleScreenShake : ToggleSound
{
    protected override bool IsOn() => GameOptions.ScreenShake;

    protected override void SetOn(bool isOn) => GameOptions.ScreenShake = isOn;
}
