namespace StarlightDice.Fx;

/// <summary>The drawn poses of a board unit (pictures Units/{resource}/{name}); the motion between them is the rig's.</summary>
public enum UnitFrame
{
    Idle,
    Attack,
    Hurt,

    /// <summary>The hurt pose washed white: the flash of a hit.</summary>
    Flash,

    /// <summary>Knocked down.</summary>
    Down,
    Cheer,
}
