using StarlightDice.Engine;
using StarlightDice.Engine.Input;

namespace StarlightDice.Battle;

/// <summary>
/// While Space or the pad's right trigger is held during the enemies' turn, game time runs <see cref="Factor"/>
/// times faster; on letting go, or once the turn is over, it goes back to what it was. Only the time scale moves:
/// the rules and the dice never see it.
/// </summary>
public sealed class FastForward : Component
{
    public const float Factor = 4f;

    // The time scale before fast-forwarding began; none while it does not.
    private float? _before;

    /// <summary>The enemies' turn is being fast-forwarded.</summary>
    public bool IsFast => _before is not null;

    protected override void Update()
    {
        var held = Input.GetKey(Key.Space) || Gamepad.GetButton(GamepadButton.RightTrigger);
        if (held && InEnemyTurn())
        {
            if (_before is null)
            {
                _before = Time.TimeScale;
                Time.TimeScale = _before.Value * Factor;
            }

            return;
        }

        Restore();
    }

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (_before is { } before)
        {
            Time.TimeScale = before;
            _before = null;
        }
    }

    private static bool InEnemyTurn() =>
        GameManager.HasLiveInstance && GameManager.Instance is { gameSequence: { Length: > 0 } sequence, sequenceIndex: var i }
        && i < sequence.Length && sequence[i] is GameState_EnemyTurn { isTurnEnd: false };
}
