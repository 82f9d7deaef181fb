using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The switch of the battle's roll odds panel.</summary>
public sealed class ToggleRollOdds : ToggleSound
{
    protected override bool IsOn() => GameOptions.RollOdds;

    protected override void SetOn(bool isOn) => GameOptions.RollOdds = isOn;
}
