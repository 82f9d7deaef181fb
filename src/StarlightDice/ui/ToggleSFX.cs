using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The effect switch: only stored; the sound manager reads it before each effect.</summary>
public sealed class ToggleSFX : ToggleSound
{
    protected override bool IsOn() => PlayerDataManager.Instance.IsSFXOn();

    protected override void SetOn(bool isOn) => PlayerDataManager.Instance.SetSFXOn(isOn);
}
