namespace StarlightDice.Screens;

/// <summary>
/// One step of a tutorial chain. A step starts, waits for its own end condition, ends, and starts the step after
/// it; only the head of a chain is asked whether it may play.
/// </summary>
public abstract class ITutorial
{
    public abstract bool CanPlayTutorial();

    protected abstract void OnStartTutorial();

    protected abstract void OnEndTutorial();

    /// <summary>A new object of the next step, or none after the last.</summary>
    protected abstract ITutorial? GetNextTutorial();

    public void StartTutorial() => OnStartTutorial();

    /// <summary>The end signal steps hand to dialogs, highlight taps and battle events.</summary>
    public void EndTutorial()
    {
        OnEndTutorial();
        GetNextTutorial()?.OnStartTutorial();
    }
}
