using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Fx;

/// <summary>
/// A slime at rest turns to look toward the hero's side. Moves and attacks keep the facing the battle gave them;
/// once the slime is idle again it looks back at the hero (straight above or below, it keeps its facing).
/// </summary>
public sealed class FaceTheHero : Component
{
    private Animator? _anim;
    private GameUnit? _unit;

    protected override void Awake()
    {
        _anim = GetComponent<Animator>();
        _unit = Node.GetComponentInParent<GameUnit>();
    }

    protected override void LateUpdate()
    {
        if (_unit is null || _anim is null || !_anim.IsInState("idle") || !GameManager.HasLiveInstance || GameManager.Instance.hero is not { } hero)
        {
            return;
        }

        var side = hero.currentPos.x - _unit.currentPos.x;
        if (side != 0)
        {
            _unit.SetDirection(side);
        }
    }
}
