/*
 * Compares the auto-roll machine's roll count with the last one drawn in each LateUpdate, and
 * refreshes the face pictures and title when they differ.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Content;

/// <summary>Shows the faces the self-rolling dice machine rolled this turn, one per die, lit while the hero acts on them.</summary>
public sealed class RolledDiceTray : Component
{
    public AutoRollDiceMachine? dice;
    public Image[] faces = [];
    public TextWidget? title;

    /// <summary>
    /// Starts at -1 so that a roll count of 0 still differs and the first pass draws.
    /// </summary>
    private int _shownRoll = -1;
    private Picture? _blank;

    protected override void Start() => _blank = faces.Length > 0 ? faces[0].Picture : null;

    protected override void LateUpdate()
    {
        if (dice is null || dice.rollCount == _shownRoll)
        {
            return;
        }

        _shownRoll = dice.rollCount;
        var result = dice.GetSlotResult();
        for (var i = 0; i < faces.Length; i++)
        {
            // A die without a result or a sprite gets the picture the first face had at Start.
            faces[i].Picture = i < result.Length && result[i] is { } action ? action.GetActionSprite() ?? _blank : _blank;
        }

        if (title is not null)
        {
            title.Text = _shownRoll == 0 ? "AUTO ROLL" : $"AUTO ROLL · TURN {_shownRoll}";
        }
    }
}
