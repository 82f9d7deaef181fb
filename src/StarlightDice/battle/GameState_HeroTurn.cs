/*
 * Hands the turn to the hero, whose ActHero leads to Hero_End after the last action.
 */
namespace StarlightDice.Battle;

/// <summary>The hero performs the rolled actions.</summary>
public sealed class GameState_HeroTurn : GameState
{
    public override GameManager.EventType GetTurnEndTrigger() => GameManager.EventType.Hero_End;

    protected override void OnTurnStart() => GameManager.Instance.GetHero()?.ActHero();
}
