using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Battle;

/// <summary>
/// A board object that fights: hit points (which may fall below 0) and shield points, each of which absorbs one
/// whole hit. What a hit, a heal or a death looks and sounds like is the kind's own.
/// </summary>
public abstract class GameUnit : GameBoardObject
{
    public int hp;
    public int shield;

    /// <summary>The unit's animation state machine; its node is the one mirrored by <see cref="SetDirection"/>.</summary>
    public Animator? anim;

    private System.Numerics.Vector3 _walkFrom;
    private System.Numerics.Vector3 _walkTo;
    private double _walkStart;
    private float _walkLength;
    private bool _walking;

    public abstract GameAlly GetAlly();

    public abstract int GetAtk();

    public abstract int GetMaxHP();

    protected abstract void OnDie();

    protected abstract void OnDamage();

    protected abstract void OnHeal();

    protected abstract void OnShield();

    /// <summary>A shield point takes the whole hit; otherwise hp falls by the damage. At 0 hp or below the unit dies (again, if hit again).</summary>
    public void Damage(int damage)
    {
        var blocked = shield >= 1;
        if (blocked)
        {
            shield -= 1;
        }
        else
        {
            hp -= damage;
        }

        Fx.DamageNumbers.Hit(this, damage, blocked);
        OnDamage();
        if (hp <= 0)
        {
            OnDie();
        }
    }

    public void Heal(int heal)
    {
        var before = hp;
        hp = Math.Min(hp + heal, GetMaxHP());
        Fx.DamageNumbers.Healed(this, hp - before);
        OnHeal();
    }

    public void AddShield(int amount)
    {
        shield += amount;
        OnShield();
    }

    public void RemoveShield()
    {
        shield = 0;
        OnShield();
    }

    public Animator? GetAnimator() => anim;

    public void PlayAnimation(string animationName) => anim?.Play(animationName);

    /// <summary>Positive shows the art as drawn, negative mirrors it, 0 keeps the facing.</summary>
    public void SetDirection(int dir)
    {
        if (anim is null || dir == 0)
        {
            return;
        }

        var node = anim.Node;
        var scale = node.LocalScale;
        node.LocalScale = scale with { X = dir > 0 ? Math.Abs(scale.X) : -Math.Abs(scale.X) };
    }

    /// <summary>
    /// Walks the unit's world position to <paramref name="target"/> over <paramref name="seconds"/> of game time
    /// with the value animations' default ease (out-quad), landing exactly on it. Stepped by the unit itself, so a
    /// walk allocates nothing.
    /// </summary>
    public void WalkTo(System.Numerics.Vector3 target, float seconds)
    {
        if (seconds <= 0)
        {
            StopWalk();
            Node.Position = target;
            return;
        }

        _walkFrom = Node.Position;
        _walkTo = target;
        _walkStart = Time.GameTime;
        _walkLength = seconds;
        _walking = true;
    }

    public bool isWalking => _walking;

    /// <summary>Ends a walk where the unit stands (a placement from elsewhere wins).</summary>
    public void StopWalk() => _walking = false;

    protected void StepWalk()
    {
        if (!_walking)
        {
            return;
        }

        var t = (float)((Time.GameTime - _walkStart) / _walkLength);
        if (t >= 1f)
        {
            _walking = false;
            Node.Position = _walkTo;
            return;
        }

        Node.Position = System.Numerics.Vector3.Lerp(_walkFrom, _walkTo, Easing.Evaluate(Ease.OutQuad, t));
    }

    /// <summary>Restarts an animation state from its beginning (a second hit replays the flinch).</summary>
    protected void RestartAnimation(string animationName) => anim?.Play(animationName, 0, 0f);
}
