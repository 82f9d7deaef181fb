using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// Watches the hero's hit points; when they fall, the battle camera's screen material becomes the hurt pulse
/// for <see cref="seconds"/> (its pulse fading from 1 to 0), then the calm material again.
/// </summary>
public sealed class HurtFlash : Component
{
    public PostProcessingCamera? screen;
    public Material? calm;
    public Material? hurt;
    public float seconds = 0.45f;

    private Hero? _hero;
    private int _lastHp = int.MinValue;
    private float _left;

    /// <summary>Whether the pulse is playing.</summary>
    public bool IsFlashing => _left > 0;

    /// <summary>Starts the pulse now (also used when the hero is hit).</summary>
    public void Flash()
    {
        if (screen is null || hurt is null)
        {
            return;
        }

        _left = seconds;
        screen.material = hurt;
        Log.Info("Hurt pulse");
        hurt.SetFloat("pulse", 1f);
    }

    protected override void Update()
    {
        var hero = GameManager.HasLiveInstance ? GameManager.Instance.hero : null;
        if (!ReferenceEquals(hero, _hero))
        {
            // A new hero (next stage, revive) is no hit.
            _hero = hero;
            _lastHp = hero?.hp ?? int.MinValue;
        }
        else if (hero is not null)
        {
            if (hero.hp < _lastHp)
            {
                Flash();
            }

            _lastHp = hero.hp;
        }

        if (_left <= 0)
        {
            return;
        }

        _left -= Time.DeltaTime;
        if (_left <= 0)
        {
            _left = 0;
            if (screen is not null)
            {
                screen.material = calm;
            }

            return;
        }

        // Fast in, eased out.
        var t = _left / seconds;
        hurt?.SetFloat("pulse", t * t);
    }
}
