namespace StarlightDice.Battle;

/// <summary>The warrior: slot turn, hero turn, enemy turn.</summary>
public sealed class Hero_Warrior : Hero
{
    public override GameState[] GetGameSequence() =>
        [new GameState_SlotTurn(), new GameState_HeroTurn(), new GameState_EnemyTurn()];
}
