using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The music switch: flipping it mutes or unmutes the music at once.</summary>
public sealed class ToggleBGM : ToggleSound
{
    protected override bool IsOn() => PlayerDataManager.Instance.IsBGMOn();

    protected override void SetOn(bool isOn) => PlayerDataManager.Instance.SetBGMOn(isOn);
}
