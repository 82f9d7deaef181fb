namespace StarlightDice.Screens.Tutorial;

/// <summary>The story's second dialog: what a lock is for.</summary>
public sealed class Tutorial_FirstGame_3 : ITutorial
{
    public override bool CanPlayTutorial() => Tutorial_FirstGame_1.IsFirstGame();

    protected override void OnStartTutorial() => FirstGameTutorial.OpenDialog(2, EndTutorial);

    protected override void OnEndTutorial()
    {
    }

    protected override ITutorial? GetNextTutorial() => new Tutorial_FirstGame_4();
}
