using System.Globalization;
using System.Text;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;

namespace StarlightDice.Dice;

// What the machine says in the log: where the dice and the start button are on the screen once laid out, and
// each lock, swap and roll (the window tests read these lines).
public sealed partial class SlotMachine
{
    private int _framesShown;

    protected override void LateUpdate()
    {
        if (++_framesShown == 5)
        {
            LogPlaces();
        }
    }

    private void LogPlaces()
    {
        // The centre of each die's front face: the face the die shows, and a sure place to press it.
        var text = new StringBuilder("Dice machine: dice at screen");
        for (var i = 0; i < reels.Length; i++)
        {
            var reel = reels[i];
            var half = (reel.coll?.Size.Z ?? 0f) * 0.5f;
            var front = reel.Node.TransformPoint(new System.Numerics.Vector3(0, 0, -half));
            var p = gameUICamera?.WorldToScreenPoint(front) ?? front;
            text.Append(CultureInfo.InvariantCulture, $" {p.X:F0},{p.Y:F0}");
        }

        if (GetSlotStartButton() is { } rect && rect.Node.GetComponentInParent<Canvas>() is { } canvas)
        {
            var at = canvas.WorldToScreen(new System.Numerics.Vector3(rect.GetWorldRect().Center, 0));
            text.Append(CultureInfo.InvariantCulture, $"; start at screen {at.X:F0},{at.Y:F0}");
        }

        Log.Info(text.Append('.').ToString());
    }

    private void LogLocks()
    {
        var text = new StringBuilder("Dice locks: ");
        foreach (var reel in reels)
        {
            text.Append(reel.isLock ? 'L' : '-');
        }

        Log.Info(text.ToString());
    }

    private void LogOrder()
    {
        var text = new StringBuilder("Dice order: ");
        foreach (var reel in reels)
        {
            text.Append(reel.heroReelDataIndex);
        }

        Log.Info(text.ToString());
    }

    private void LogRoll()
    {
        var text = new StringBuilder("Dice rolled: faces ");
        for (var i = 0; i < reels.Length; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(reels[i].resultIndex);
        }

        text.Append(" (");
        for (var i = 0; i < reels.Length; i++)
        {
            var action = reels[i].GetResultAction();
            text.Append(i == 0 ? "" : ", ").Append(action is null ? "none" : GameDataManager.GetSpecAction(action.actionID).action_name);
        }

        Log.Info(text.Append(')').ToString());
    }
}
