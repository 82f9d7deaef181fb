namespace StarlightDice.Battle;

/// <summary>The hero's hearts-and-shields display as the battle drives it; the widget itself is scene content.</summary>
public interface IHeroHpBar
{
    void SetHpBar(int currentHP, int maxHP, int shield);
}
