/*
 * Supplies faces 2, 5 and 1 for slots 0 to 2 to the roll that Tutorial_FixedRoll runs.
 */
namespace StarlightDice.Screens.Tutorial;

/// <summary>The first roll, with fixed faces.</summary>
public sealed class Tutorial_FirstGame_2 : Tutorial_FixedRoll
{
    private static readonly int[] FirstRoll = [2, 5, 1];

    protected override int[] Faces => FirstRoll;

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_3();
}
