namespace StarlightDice.Screens.Tutorial;

/// <summary>The story's third dialog: the order of the dice.</summary>
public sealed class Tutorial_FirstGame_6 : ITutorial
{
    public override bool CanPlayTutorial() => false;

    protected override void OnStartTutorial() => FirstGameTutorial.OpenDialog(3, EndTutorial);

    protected override void OnEndTutorial()
    {
    }

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_7();
}
