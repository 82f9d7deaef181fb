using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Fx;

/// <summary>
/// Aims a unit's attack lunge at the neighbour it hit: the one of the other side that flinched in the same frame,
/// else the only one in reach; with none, the lunge goes forward. A unit above or below is lunged at upward or
/// downward, which turning the unit alone cannot show.
/// </summary>
public sealed class AttackAim : Component
{
    private static readonly GamePos[] Neighbours = [new(1, 0), new(-1, 0), new(0, 1), new(0, -1)];

    private Animator? _anim;
    private UnitRig? _rig;
    private GameUnit? _unit;
    private AnimatorState? _last;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _rig = GetComponent<UnitRig>();
        _unit = Node.GetComponentInParent<GameUnit>();
    }

    protected override void LateUpdate()
    {
        var state = _anim?.CurrentState;
        if (ReferenceEquals(state, _last))
        {
            return;
        }

        _last = state;
        if (_rig is null || _unit is null || state?.Name != "attack" || !GameBoard.HasLiveInstance)
        {
            return;
        }

        var target = FindTarget(GameBoard.Instance);
        if (target is null)
        {
            _rig.lunge = Vector2.UnitX;
            return;
        }

        var d = target.Value;
        // The body's x is mirrored when the unit looks left.
        _rig.lunge = new Vector2(d.x * MathF.Sign(Node.LocalScale.X == 0 ? 1 : Node.LocalScale.X), d.y);
    }

    private GamePos? FindTarget(GameBoard board)
    {
        GamePos? only = null;
        var inReach = 0;
        foreach (var d in Neighbours)
        {
            if (board.GetBoardObjectByGamePos(_unit!.currentPos + d) is not GameUnit other || other.GetAlly() == GameAlly.Neutral || other.GetAlly() == _unit.GetAlly())
            {
                continue;
            }

            // The hit lands as the attack starts, so the target entered "hurt" (or "die") just now.
            if (other.anim is { } a && (a.IsInState("hurt") || a.IsInState("die")) && a.StateTime <= Time.DeltaTime + 1e-4)
            {
                return d;
            }

            inReach++;
            only = d;
        }

        return inReach == 1 ? only : null;
    }
}
