namespace StarlightDice.Screens.Tutorial;

/// <summary>The free roll: the start button framed; its tap rolls at random and ends the tutorial.</summary>
public sealed class Tutorial_FirstGame_8 : ITutorial
{
    public override bool CanPlayTutorial() => false;

    protected override void OnStartTutorial() => FirstGameTutorial.HighlightStartButton(() =>
    {
        FirstGameTutorial.Machine?.OnClickSlotStart(true);
        EndTutorial();
    });

    protected override void OnEndTutorial() => FirstGameTutorial.Battle?.SetTutorialPlaying(false);

    protected override ITutorial? GetNextTutorial() => null;
}
