namespace StarlightDice.Screens.Tutorial;

/// <summary>The second roll with fixed faces; the die in slot 1 is locked and keeps the face it shows.</summary>
public sealed class Tutorial_FirstGame_5 : Tutorial_FixedRoll
{
    private static readonly int[] SecondRoll = [3, 5, 0];

    protected override int[] Faces => SecondRoll;

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_6();
}
