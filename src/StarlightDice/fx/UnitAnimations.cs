using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Fx;

/// <summary>
/// The state machines of the board units. Every unit has "idle", "move", "attack", "hurt", "die" and "clear";
/// each state drives the unit's <see cref="UnitRig"/> from its normalized time. The lengths matter to the
/// battle: a move lasts as long as "move", an attack as long as "attack". The short states fall back to "idle".
/// </summary>
public static class UnitAnimations
{
    public static readonly string[] StateNames = ["idle", "move", "attack", "hurt", "die", "clear"];

    public const float IdleLength = 1.2f;
    public const float MoveLength = 0.35f;
    public const float AttackLength = 0.5f;
    public const float HurtLength = 0.4f;
    public const float DieLength = 0.7f;
    public const float ClearLength = 0.7f;

    private static AnimatorController? _unit;
    private static AnimatorController? _trap;

    static UnitAnimations() => StaticReset.Register(static () =>
    {
        _unit = null;
        _trap = null;
    });

    /// <summary>Hero and slimes: a bob at rest, a hop, a lunge, a flash and squash, a fall, a cheering jump.</summary>
    public static AnimatorController Unit => _unit ??= BuildUnit();

    /// <summary>The thorn trap: flush at rest, its spikes jut out when it strikes.</summary>
    public static AnimatorController Trap => _trap ??= BuildTrap();

    private static UnitRig? Rig(Animator a) => a.GetComponent<UnitRig>();

    // The hero's swing as the lunge starts and its fall; a slime's death has its own squelch in the battle.
    private static void PlayForHero(Animator a, E_SFX sound)
    {
        if (a.Node.GetComponentInParent<Hero>() is not null)
        {
            SoundManager.Instance.PlaySFX(sound);
        }
    }

    private static float Bump(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - (2 * t));
    }

    private static AnimatorController BuildUnit()
    {
        var c = new AnimatorController("Unit");
        c.AddState("idle", IdleLength, loop: true).OnPlay(static (a, t) =>
        {
            var wave = MathF.Sin(MathF.Tau * t);
            Rig(a)?.Pose(UnitFrame.Idle, new Vector2(0, 0.015f * (wave + 1)), new Vector2(1 + (0.025f * wave), 1 - (0.025f * wave)));
        });
        c.AddState("move", MoveLength).OnPlay(static (a, t) =>
        {
            // crouch, hop, land
            var height = 0.22f * Bump((t - 0.1f) / 0.8f);
            var squash = t < 0.1f ? 0.1f * Bump(t / 0.1f) : t > 0.9f ? 0.1f * Bump((t - 0.9f) / 0.1f) : -0.06f * Bump((t - 0.1f) / 0.8f);
            Rig(a)?.Pose(UnitFrame.Idle, new Vector2(0, height), new Vector2(1 + squash, 1 - squash));
        });
        c.AddState("attack", AttackLength).OnPlay(static (a, t) =>
        {
            // wind up back, lunge toward the target, come home
            float x;
            if (t < 0.3f)
            {
                x = -0.08f * Smooth(t / 0.3f);
            }
            else if (t < 0.5f)
            {
                x = -0.08f + (0.4f * Smooth((t - 0.3f) / 0.2f));
            }
            else
            {
                x = 0.32f * (1 - Smooth((t - 0.5f) / 0.5f));
            }

            var stretch = t is >= 0.3f and < 0.6f ? 0.12f * Bump((t - 0.3f) / 0.3f) : 0f;
            var frame = t is >= 0.25f and < 0.85f ? UnitFrame.Attack : UnitFrame.Idle;
            if (Rig(a) is { } rig)
            {
                rig.Pose(frame, rig.lunge * x, new Vector2(1 + stretch, 1 - (stretch * 0.5f)), -12f * rig.lunge.X * stretch / 0.12f);
            }
        }).AddEvent(0.3f * AttackLength, static a => PlayForHero(a, E_SFX.attack_bat_hero));
        c.AddState("hurt", HurtLength).OnPlay(static (a, t) =>
        {
            // two white flashes, knocked back and squashed, then recovering
            var flash = t < 0.12f || t is >= 0.24f and < 0.32f;
            var squash = 0.18f * (1 - Smooth(t));
            var knock = -0.1f * Bump(t * 1.4f);
            Rig(a)?.Pose(flash ? UnitFrame.Flash : UnitFrame.Hurt, new Vector2(knock, 0), new Vector2(1 + squash, 1 - squash), 8f * (1 - Smooth(t)));
        });
        c.AddState("die", DieLength).OnPlay(static (a, t) =>
        {
            // a last flash, then falling over backward and fading a little
            var frame = t < 0.15f ? UnitFrame.Flash : UnitFrame.Down;
            var fall = Smooth((t - 0.15f) / 0.85f);
            Rig(a)?.Pose(frame, new Vector2(-0.12f * fall, 0), new Vector2(1 + (0.1f * fall), 1 - (0.15f * fall)), 80f * fall, 1 - (0.3f * fall));
        }).AddEvent(0f, static a => PlayForHero(a, E_SFX.player_die));
        c.AddState("clear", ClearLength, loop: true).OnPlay(static (a, t) =>
        {
            var height = 0.3f * Bump(t / 0.8f);
            var stretch = t < 0.8f ? 0.08f * Bump(t / 0.8f) : -0.1f * Bump((t - 0.8f) / 0.2f);
            Rig(a)?.Pose(UnitFrame.Cheer, new Vector2(0, height), new Vector2(1 - stretch, 1 + stretch));
        });
        ReturnToIdle(c, "move", "attack", "hurt");
        return c;
    }

    private static AnimatorController BuildTrap()
    {
        var c = new AnimatorController("Trap");
        c.AddState("idle", 2f, loop: true).OnPlay(static (a, t) =>
            Rig(a)?.Pose(UnitFrame.Idle, Vector2.Zero, new Vector2(1 + (0.015f * MathF.Sin(MathF.Tau * t)))));
        c.AddState("move", MoveLength).OnPlay(static (a, t) =>
            Rig(a)?.Pose(UnitFrame.Idle, new Vector2(0, 0.12f * Bump(t)), Vector2.One));
        c.AddState("attack", 0.45f).OnPlay(static (a, t) =>
        {
            var pop = 0.2f * Bump(t / 0.5f);
            Rig(a)?.Pose(t < 0.7f ? UnitFrame.Attack : UnitFrame.Idle, Vector2.Zero, new Vector2(1 + (pop * 0.3f), 1 + pop));
        });
        c.AddState("hurt", 0.3f).OnPlay(static (a, t) =>
            Rig(a)?.Pose(t < 0.3f ? UnitFrame.Flash : UnitFrame.Idle, new Vector2(0.05f * MathF.Sin(t * 40f) * (1 - t), 0), Vector2.One));
        c.AddState("die", 0.6f).OnPlay(static (a, t) =>
            Rig(a)?.Pose(UnitFrame.Idle, Vector2.Zero, new Vector2(1 - (0.6f * Smooth(t))), 0f, 1 - Smooth(t)));
        c.AddState("clear", 0.6f, loop: true).OnPlay(static (a, t) =>
            Rig(a)?.Pose(UnitFrame.Idle, Vector2.Zero, new Vector2(1 - (0.1f * Bump(t))), 0f, 1 - (0.4f * Bump(t))));
        ReturnToIdle(c, "move", "attack", "hurt");
        return c;
    }

    private static void ReturnToIdle(AnimatorController c, params string[] states)
    {
        foreach (var s in states)
        {
            c.AddTransition(s, "idle").WithExitTime(1f);
        }
    }
}
