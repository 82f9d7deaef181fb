namespace StarlightDice.Battle;

/// <summary>Side of a unit. Attacks hit only units of another side that is not neutral.</summary>
public enum GameAlly
{
    Hero = 0,
    Enemy = 1,
    Neutral = 2,
}
