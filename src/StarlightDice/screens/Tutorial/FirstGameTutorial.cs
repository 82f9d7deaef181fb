using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Screens.Tutorial;

/// <summary>What the first game's tutorial steps share: the battle, its dice, and the ways a step shows itself.</summary>
internal static class FirstGameTutorial
{
    public const string RollHint = "FIrst_Tutorial_Roll_Dice";
    public const string LockHint = "FIrst_Tutorial_Lock_Dice";
    public const string MoveHint = "FIrst_Tutorial_Move_Dice";

    public static GameManager? Battle => GameManager.HasLiveInstance ? GameManager.Instance : null;

    public static SlotMachine? Machine => Battle?.slotMachine as SlotMachine;

    /// <summary>
    /// The dialog of <paramref name="group"/> with <paramref name="onEnd"/> as its end. A group without lines would
    /// close without its end and leave the chain waiting for ever, so the chain goes on at once instead.
    /// </summary>
    public static void OpenDialog(int group, Action onEnd)
    {
        if (GameDataManager.GetDialog(group) is not { Count: > 0 })
        {
            Log.Warning($"The tutorial's dialog group {group} has no lines; the tutorial goes on without it.");
            onEnd();
            return;
        }

        DialogManager.Open(group, onEnd);
    }

    public static PopupHighlight? OpenHighlight() =>
        PopupManager.HasLiveInstance ? PopupManager.Instance.Open(E_Popup.PopupHighlight, null) as PopupHighlight : null;

    /// <summary>The start button framed, with the roll hint; <paramref name="tap"/> runs when it is tapped.</summary>
    public static void HighlightStartButton(Action tap)
    {
        if (Machine?.GetSlotStartButton() is not { } button)
        {
            Log.Error("The tutorial has no dice machine with a start button to show.");
            return;
        }

        OpenHighlight()?.InitHighLight(button, RollHint, tap);
    }

    /// <summary>The viewport point of a die, read when asked (the highlight asks again when the window changes size).</summary>
    public static Func<Vector3> DieViewport(SlotMachine machine, int slot) => () => machine.GetReelViewportPos(slot);
}
