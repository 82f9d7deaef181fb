namespace StarlightDice.Engine;

/// <summary>Points in the frame where engine systems (input, tweens, drawing) plug in.</summary>
public enum FramePhase
{
    /// <summary>Step 1: platform events become input state.</summary>
    Input,

    /// <summary>Step 6, after the routines: tweens and state machines advance.</summary>
    Animation,

    /// <summary>Step 8: cameras and canvases produce the draw list.</summary>
    Draw,
}
