using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Fx;

/// <summary>
/// A slime that falls leaves the board at once; this leaves the death puff where it stood. It plays when the
/// enemy's object goes back to the pool with no hit points left, not when a stage change clears the board.
/// A star flies from there to the stage label too (<see cref="StageStarFlight"/>).
/// </summary>
public sealed class EnemyDeathPuff : Component
{
    public const string EffectPath = "FX/FX_death";

    /// <summary>Seconds the puff stays before it goes back to the pool.</summary>
    public float seconds = 2f;

    private GameUnit? _unit;

    protected override void Awake() => _unit = GetComponent<GameUnit>();

    protected override void OnDisable()
    {
        if (_unit is not { hp: <= 0 } || _unit.IsDestroyed || !ObjectGenerator.HasLiveInstance)
        {
            return;
        }

        StageStarFlight.FromBattlePoint(Node.Position);
        if (Resources.Load<Node>(EffectPath) is not { } template)
        {
            return;
        }

        var pool = ObjectGenerator.Instance;
        var puff = pool.GenerateObject(template, null);
        if (puff is null)
        {
            return;
        }

        puff.Position = Node.Position;
        Run.RunDelay(seconds, () => pool.UnActiveObject(puff));
    }
}
