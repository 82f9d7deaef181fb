namespace StarlightDice.Engine;

/// <summary>App-wide notifications (pause, focus, quit) and the request to quit.</summary>
public static class Application
{
    /// <summary>Set once a quit was asked for; the host ends its loop after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static bool IsPaused { get; private set; }

    public static bool IsFocused { get; private set; } = true;

    public static bool IsQuitting { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Tells every live component that the app went to the background (true) or came back (false).</summary>
    public static void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        EngineState.Components.ForEachAlive(paused ? PauseOn : PauseOff);
    }

    public static void NotifyFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }

        IsFocused = focused;
        EngineState.Components.ForEachAlive(focused ? FocusOn : FocusOff);
    }

    /// <summary>Runs every quit hook once.</summary>
    public static void NotifyQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        EngineState.Components.ForEachAlive(static c => c.InvokeQuit());
    }

    private static readonly Action<Component> PauseOn = static c => c.InvokePause(true);
    private static readonly Action<Component> PauseOff = static c => c.InvokePause(false);
    private static readonly Action<Component> FocusOn = static c => c.InvokeFocus(true);
    private static readonly Action<Component> FocusOff = static c => c.InvokeFocus(false);

    static Application() => StaticReset.Register(Reset);

    private static void Reset()
    {
        QuitRequested = false;
        IsPaused = false;
        IsFocused = true;
        IsQuitting = false;
    }
}
