using System.Collections;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Dice;

/// <summary>
/// One of the hero's dice in the machine: the action of each face, the face it shows, its lock and its pick shape.
/// How a roll looks is the kind's (<see cref="SpinRoutine"/>, <see cref="SetResultIcons"/>).
/// </summary>
public abstract class SlotReel : Component
{
    public bool isLock;
    public int resultIndex;
    public int heroReelDataIndex;
    public BoxPickShape? coll;
    public GameAction?[] actions = [];
    public Node? lockUI;
    public SpriteRenderer?[] actionIcons = [];

    protected override void Awake() => coll ??= GetComponent<BoxPickShape>();

    /// <summary>One roll, as a stepped routine; a locked die ends at once.</summary>
    public abstract IEnumerator SpinRoutine();

    /// <summary>Turns the die so that face <see cref="resultIndex"/> is shown.</summary>
    public abstract void SetResultIcons();

    /// <summary>Takes the faces of one of the hero's dice. The lock and the shown rotation stay as they were.</summary>
    public void SetActionData(SlotReelData data)
    {
        var faces = data.actionList;
        actions = new GameAction?[faces.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            if (i < actionIcons.Length && actionIcons[i] is { } icon)
            {
                var picture = faces[i].GetActionSprite();
                icon.Picture = picture;
                icon.Enabled = picture is not null;
            }

            actions[i] = (GameAction)GameDataManager.GetGameAction(faces[i]);
        }

        resultIndex = 0;
    }

    /// <summary>The action of the shown face; none when the face index is outside the die (a forced result out of range).</summary>
    public GameAction? GetResultAction() => GetAction(resultIndex);

    public GameAction? GetAction(int index) => index >= 0 && index < actions.Length ? actions[index] : null;

    public void ResetResult()
    {
        SetLock(false);
        resultIndex = 0;
        SetResultIcons();
    }

    /// <summary>An unlocked die draws a face from the game's random source; a locked one keeps its face.</summary>
    public void SetRandomResult()
    {
        if (isLock || actions.Length == 0)
        {
            return;
        }

        resultIndex = GameRandom.Range(0, actions.Length);
    }

    public void SetResult(int index) => resultIndex = index;

    public void SetLock(bool isLock)
    {
        this.isLock = isLock;
        lockUI?.SetActive(isLock);
    }

    public void SetReelDataIndex(int index) => heroReelDataIndex = index;

    /// <summary>Shows the die as picked up (drawn over the others) or set down.</summary>
    public virtual void SetRaised(bool raised)
    {
    }

    public void SetColliderOn(bool on)
    {
        if (coll is not null)
        {
            coll.Enabled = on;
        }
    }
}
