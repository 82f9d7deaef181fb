using System.Numerics;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Dice;

/// <summary>
/// The dice's animation state machine: "Idle", and "RollDice" (from any state on the trigger of the same name):
/// the cube tumbles with a hop, lands on its face at <see cref="LandAt"/> of the state and settles.
/// </summary>
public static class DiceRollAnimation
{
    public const string Idle = "Idle";

    /// <summary>Length of a roll in seconds.</summary>
    public const float RollLength = 0.6f;

    /// <summary>Part of the roll at which the die lands on its face.</summary>
    public const float LandAt = 0.8f;

    // Two full-turn spins about changing axes, so every pattern starts and ends without a turn of its own.
    private static readonly (Vector3 first, int turnsFirst, Vector3 second, int turnsSecond)[] Patterns =
    [
        (Vector3.UnitX, 2, Vector3.UnitY, 1),
        (Vector3.UnitY, -1, Vector3.UnitZ, 1),
        (Vector3.UnitX, -1, Vector3.UnitZ, -1),
        (Vector3.UnitZ, 1, Vector3.UnitX, 2),
        (Vector3.UnitY, 2, Vector3.UnitX, -1),
        (Vector3.UnitX, 1, Vector3.UnitY, -2),
        (Vector3.UnitZ, -1, Vector3.UnitY, 1),
    ];

    private static AnimatorController? _controller;

    /// <summary>One controller for every die (it holds no state of its own).</summary>
    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("dice");
        controller.AddState(Idle, 1f, loop: true);
        controller.AddState(SlotReel_Dice.RollTrigger, RollLength)
            .OnPlay(static (animator, t) => animator.GetComponent<SlotReel_Dice>()?.DriveRoll(t))
            .AddEvent(RollLength * LandAt, static animator => animator.GetComponent<SlotReel_Dice>()?.Land());
        controller.SetInitialState(Idle);
        controller.AddTrigger(SlotReel_Dice.RollTrigger);
        controller.AddAnyStateTransition(SlotReel_Dice.RollTrigger).OnTrigger(SlotReel_Dice.RollTrigger).CanTransitionToSelf = true;
        controller.AddTransition(SlotReel_Dice.RollTrigger, Idle).WithExitTime(1f);
        return controller;
    }

    /// <summary>
    /// The cube's turn at <paramref name="t"/> (0 … 1 up to the landing): from <paramref name="from"/> to
    /// <paramref name="to"/>, fast at first and slowing down, with whole extra turns about two axes on the way.
    /// </summary>
    public static Quaternion Tumble(Quaternion from, Quaternion to, float t, int pattern)
    {
        var e = 1f - MathF.Pow(1f - Math.Clamp(t, 0f, 1f), 3f);
        var (first, turnsFirst, second, turnsSecond) = Patterns[(int)((uint)pattern % Patterns.Length)];
        var spin = Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(first, MathF.Tau * turnsFirst * e),
            Quaternion.CreateFromAxisAngle(second, MathF.Tau * turnsSecond * e));
        return Quaternion.Normalize(Quaternion.Concatenate(spin, Quaternion.Slerp(from, to, e)));
    }

    /// <summary>Height of the hop at <paramref name="p"/> (0 … 1 of the roll), in hop heights: up and down until the landing, then a small bounce.</summary>
    public static float Hop(float p)
    {
        if (p <= 0f || p >= 1f)
        {
            return 0f;
        }

        return p < LandAt
            ? MathF.Sin(MathF.PI * p / LandAt)
            : 0.2f * MathF.Sin(MathF.PI * (p - LandAt) / (1f - LandAt));
    }
}
