using System.Collections;
using StarlightDice.Audio;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// The hero: its own copy of the hero record, the rolled actions performed one after another in the hero turn,
/// and its effects. It stays on the board when it dies, until a revive or the end of the battle.
/// </summary>
public abstract class Hero : GameUnit
{
    private static readonly WaitForSeconds ActionPause = new(0.1f);

    public HeroData? heroData;
    public ActionResult? actionResult;

    public abstract GameState[] GetGameSequence();

    public override GameAlly GetAlly() => GameAlly.Hero;

    public override int GetAtk() => Data.GetAtk() + (InGameDataStorage.applyAttackBooster ? 1 : 0);

    public override int GetMaxHP() => Data.GetMaxHP() + (InGameDataStorage.applyHPBooster ? 2 : 0);

    private HeroData Data => heroData ?? throw new InvalidOperationException($"the hero on '{Name}' has no hero record");

    /// <summary>Full hp and two shield points (the first slot turn takes the shield away).</summary>
    public Hero SetHeroData(HeroData data)
    {
        heroData = data;
        hp = GetMaxHP();
        shield = 2;
        return this;
    }

    /// <summary>Performs the rolled actions and raises <see cref="GameManager.EventType.Hero_End"/> when done.</summary>
    public void ActHero()
    {
        var actions = GameManager.Instance.GetSlotMachine().GetSlotResult();
        StartRoutine(ActRoutine(actions));
    }

    private IEnumerator ActRoutine(GameAction?[] actions)
    {
        actionResult?.Show(true);
        actionResult?.SetIcon(null);
        for (var i = 0; i < actions.Length; i++)
        {
            // Only the hero's own death stops it: after the last enemy fell it still walks.
            if (hp >= 1)
            {
                yield return SingleAction(actions[i]);
            }
        }

        actionResult?.Show(false);
        GameManager.Instance.PlayEvent(GameManager.EventType.Hero_End);
    }

    private IEnumerator SingleAction(GameAction? action)
    {
        if (action is null)
        {
            throw new InvalidOperationException("영웅 액션을 전달하지 않았습니다.");
        }

        actionResult?.SetIcon(action);
        yield return ActionPause;
        action.Action(this);
        while (!action.isActionEnd)
        {
            yield return null;
        }

        yield return ActionPause;
    }

    /// <summary>1 = appearing at a stage start, 0 = stage clear.</summary>
    public void PlayAppearEffect(int type)
    {
        var fx = UnitEffects.Play("FX/FX_clear", Node.Position, 2f);
        fx?.GetComponentInChildren<Engine.Animation.Animator>()?.SetFloat("Random", type);
    }

    public void ResetAnimation() => anim?.Rebind();

    public void PlayClearAnimation()
    {
        PlayAppearEffect(0);
        PlayAnimation("clear");
    }

    /// <summary>Back to full hp (boosters included) and the initial animation; the shield is left as it is.</summary>
    public void Revive()
    {
        UnitEffects.Play("FX/FX_bless", Node.Position, 2f);
        anim?.Rebind();
        hp = GetMaxHP();
        GameManager.Instance.SetHeroHpBar();
    }

    protected override void OnDamage()
    {
        RestartAnimation("hurt");
        SoundManager.Instance.PlaySFX(E_SFX.player_hit);
        var manager = GameManager.Instance;
        manager.ShakeCamera();
        manager.SetHeroHpBar();
    }

    protected override void OnHeal()
    {
        SoundManager.Instance.PlaySFX(E_SFX.heal);
        GameManager.Instance.SetHeroHpBar();
    }

    protected override void OnShield() => GameManager.Instance.SetHeroHpBar();

    protected override void OnDie()
    {
        PlayAnimation("die");
        UnitEffects.Play("FX/FX_death", Node.Position, 2f);
        GameManager.Instance.RegisterGameOver();
    }
}
