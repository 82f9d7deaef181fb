namespace StarlightDice.Battle;

/// <summary>Thorns: a hero that steps on them takes one damage; enemies cross unharmed.</summary>
public sealed class Obstacle_ThornTrap : Obstacle
{
    public override void OnObjectArrived(GameBoardObject unit)
    {
        if (unit is Hero hero)
        {
            hero.Damage(1);
        }
    }
}
