/*
 * Compares the trap's cell with the hero's in each LateUpdate and plays the strike only when they
 * newly match, so standing still does not repeat it.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Fx;

/// <summary>The thorn trap strikes (its "attack" state) when the hero steps onto its cell.</summary>
public sealed class ThornTrapLook : Component
{
    public Animator? anim;

    private Obstacle? _trap;
    private bool _heroOn;

    protected override void Awake() => _trap = GetComponent<Obstacle>();

    /// <summary>
    /// Forgetting the last match lets a trap re-enabled under the hero strike again.
    /// </summary>
    protected override void OnEnable() => _heroOn = false;

    protected override void LateUpdate()
    {
        if (_trap is null || !GameManager.HasLiveInstance || GameManager.Instance.hero is not { } hero)
        {
            return;
        }

        var on = _trap.currentPos == hero.currentPos;
        if (on && !_heroOn)
        {
            anim?.Play("attack", 0, 0f);
        }

        // Stored on a mismatch too, so stepping off re-arms the trap.
        _heroOn = on;
    }
}
