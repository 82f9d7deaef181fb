using StarlightDice.Audio;

namespace StarlightDice.Battle;

/// <summary>A slime: an enemy that squelches when it dies.</summary>
public sealed class Enemy_Slime : Enemy
{
    protected override void OnDie()
    {
        base.OnDie();
        SoundManager.Instance.PlaySFX(E_SFX.slime_die);
    }
}
