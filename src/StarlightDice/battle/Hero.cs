using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Battle;

/// <summary>
/// The hero: its own copy of the hero record, the rolled actions performed one after another in the hero turn,
/// and its effects. It stays on the board when it dies, until a revive or the end of the battle.
/// </summary>
public abstract class Hero : GameUnit
{
    private const float ActionPause = 0.1f;

    public HeroData? heroData;
    public ActionResult? actionResult;

    private enum TurnStep
    {
        Idle,
        Before,
        Acting,
        After,
    }

    private GameAction?[] _turnActions = [];
    private int _actionIndex;
    private GameAction? _current;
    private TurnStep _step;
    private double _pauseUntil;
    private int _pauseFrame;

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
        _step = TurnStep.Idle;
        _current = null;
        StopWalk();
        return this;
    }

    /// <summary>
    /// Performs the rolled actions one after another and raises <see cref="GameManager.EventType.Hero_End"/> when
    /// done. Each action is shown for 0.1 s before it starts and stays 0.1 s after it ended; the turn is stepped
    /// once per frame (<see cref="Update"/>).
    /// </summary>
    public void ActHero()
    {
        _turnActions = GameManager.Instance.GetSlotMachine().GetSlotResult();
        _actionIndex = -1;
        actionResult?.Show(true);
        actionResult?.SetIcon(null);
        NextAction();
    }

    /// <summary>Whether the hero is performing its turn.</summary>
    public bool isActing => _step != TurnStep.Idle;

    protected override void Update()
    {
        StepWalk();
        StepTurn();
    }

    private void NextAction()
    {
        while (++_actionIndex < _turnActions.Length)
        {
            // Only the hero's own death stops it: after the last enemy fell it still walks.
            if (hp < 1)
            {
                continue;
            }

            var action = _turnActions[_actionIndex];
            if (action is null)
            {
                Log.Error("영웅 액션을 전달하지 않았습니다.", new InvalidOperationException("영웅 액션을 전달하지 않았습니다."));
                continue;
            }

            _current = action;
            actionResult?.SetIcon(action);
            Pause(TurnStep.Before);
            return;
        }

        _step = TurnStep.Idle;
        _current = null;
        _turnActions = [];
        actionResult?.Show(false);
        GameManager.Instance.PlayEvent(GameManager.EventType.Hero_End);
    }

    private void StepTurn()
    {
        if (_step == TurnStep.Before && PauseOver())
        {
            _step = TurnStep.Acting;
            if (!Perform(_current!, this))
            {
                NextAction();
                return;
            }
        }

        // The first test comes right after the action started, in the same step.
        if (_step == TurnStep.Acting && _current!.isActionEnd)
        {
            Pause(TurnStep.After);
        }
        else if (_step == TurnStep.After && PauseOver())
        {
            NextAction();
        }
    }

    /// <summary>Starts an action; one that fails is logged and counts as done, so the turn goes on.</summary>
    internal static bool Perform(GameAction action, GameUnit performer)
    {
        try
        {
            action.Action(performer);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"{action.GetType().Name} of '{performer.Name}' failed: {e.Message}", e);
            return false;
        }
    }

    private void Pause(TurnStep step)
    {
        _step = step;
        _pauseUntil = Time.GameTime + ActionPause;
        _pauseFrame = Time.FrameCount;
    }

    // A timed wait resumes in a later frame, never in the one it began.
    private bool PauseOver() => Time.FrameCount > _pauseFrame && Time.GameTime >= _pauseUntil;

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
