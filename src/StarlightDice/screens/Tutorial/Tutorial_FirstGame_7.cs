using System.Collections;
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Screens.Tutorial;

/// <summary>
/// Moving a die: the dice in slots 0 and 1 framed, no tap action; the player drags (the die in slot 2 stays put)
/// until the die that stood in slot 1 stands in slot 0.
/// </summary>
public sealed class Tutorial_FirstGame_7 : ITutorial
{
    public static readonly Vector2 Size = new(400, 200);

    public static readonly Content.LocalText KeyboardHint = new(
        "Shift + ←/→ 키로 주사위의 순서를 바꿔요!",
        "Shift + ←/→ changes the order of the dice!",
        "Shift + ←/→ でサイコロの順番を入れ替えよう！");

    public static readonly Content.LocalText PadHint = new(
        "LB나 RB를 누른 채 ←/→로 순서를 바꿔요!",
        "Hold LB or RB and press ←/→ to change the order!",
        "LB か RB を押したまま ←/→ で順番を入れ替えよう！");

    public override bool CanPlayTutorial() => false;

    protected override void OnStartTutorial()
    {
        if (FirstGameTutorial.Machine is not { } machine || FirstGameTutorial.Battle is not { } battle)
        {
            return;
        }

        var left = FirstGameTutorial.DieViewport(machine, 0);
        var right = FirstGameTutorial.DieViewport(machine, 1);
        var highlight = FirstGameTutorial.OpenHighlight();
        highlight?.InitHighLight(() => (left() + right()) * 0.5f, Size, FirstGameTutorial.MoveHint, null);

        // Without a mouse: Shift+Left/Right (a shoulder held with the D-pad) on the frame trades the two dice.
        highlight?.SetKeyAction(_ => machine.MoveDie(0, 1, machine.GetReelByIndex(2)), KeyboardHint, PadHint);
        StaticRoutine.DoRoutine(DiceControl(machine, battle));
    }

    private IEnumerator DiceControl(SlotMachine machine, GameManager battle)
    {
        var excluded = machine.GetReelByIndex(2);
        var goal = machine.GetReelByIndex(1);
        while (true)
        {
            // The routine outlives scenes: a battle that ended takes the chain with it.
            if (!Component.IsAlive(machine) || !Component.IsAlive(battle))
            {
                yield break;
            }

            if (ReferenceEquals(machine.GetReelByIndex(0), goal))
            {
                if (PopupManager.HasLiveInstance)
                {
                    PopupManager.Instance.GetCurrentPopup()?.OnPopupClose();
                }

                machine.ReelPositionReset();
                EndTutorial();
                yield break;
            }

            machine.SlotControl_MoveReel(excluded);
            yield return null;
        }
    }

    protected override void OnEndTutorial()
    {
    }

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_8();
}
