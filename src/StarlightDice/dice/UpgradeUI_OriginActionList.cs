using StarlightDice.Battle;
using StarlightDice.Engine;

namespace StarlightDice.Dice;

/// <summary>One die in the upgrade popup: its faces in face order.</summary>
public sealed class UpgradeUI_OriginActionList : Component
{
    public UpgradeUI_OriginAction[] reelIcons = [];

    public void SetInfo(SlotReelData reel, PopupDiceUpgrade popup, int reelIndex)
    {
        for (var i = 0; i < reelIcons.Length && i < reel.actionList.Length; i++)
        {
            reelIcons[i].SetInfo(reel.actionList[i], popup, reelIndex, i);
        }
    }
}
