using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Fx;

/// <summary>
/// The state machines of the battle's effects. Each plays its <see cref="EffectParts"/> from the moment it is
/// shown: bursts at the start of a state, sprites swelling and fading with its normalized time. A pooled effect
/// starts over each time it is taken out, because hiding an animator returns it to its first state.
/// </summary>
public static class EffectAnimations
{
    /// <summary>The appear/clear effect's parameter: 1 = appearing at a stage start, 0 = stage clear.</summary>
    public const string RandomParameter = "Random";

    private static readonly Dictionary<string, AnimatorController> Built = new(StringComparer.Ordinal);

    static EffectAnimations() => StaticReset.Register(Built.Clear);

    private static EffectParts? Parts(Animator a) => a.GetComponent<EffectParts>();

    private static float Bump(float t) => MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f));

    private static float Out(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return 1 - ((1 - t) * (1 - t));
    }

    /// <summary>Green sparkles and plus signs rising over a soft green glow.</summary>
    public static AnimatorController Heal => Get("FX_heal", static () =>
    {
        var c = new AnimatorController("FX_heal");
        c.AddState("play", 1.6f)
            .AddEvent(0f, static a => PlayBursts(a, 0, 1))
            .OnPlay(static (a, t) => Parts(a)?.Sprite(0, 0.7f + (0.5f * t), 0.7f * Bump(t * 1.2f)));
        return c;
    });

    /// <summary>A blue bubble popping up around the unit with a ring spreading from it.</summary>
    public static AnimatorController Shield => Get("FX_shield", static () =>
    {
        var c = new AnimatorController("FX_shield");
        c.AddState("play", 1.3f)
            .AddEvent(0f, static a => PlayBursts(a, 0))
            .OnPlay(static (a, t) =>
            {
                var parts = Parts(a);
                // overshoot to 1.15, settle at 1, fade in the last third
                var grow = t < 0.2f ? 0.3f + (0.85f * Out(t / 0.2f)) : 1.15f - (0.15f * Out((t - 0.2f) / 0.2f));
                parts?.Sprite(0, grow, t < 0.65f ? 1f : 1 - ((t - 0.65f) / 0.35f));
                parts?.Sprite(1, 0.6f + (1.2f * Out(t / 0.6f)), 1 - Out(t / 0.6f));
            });
        return c;
    });

    /// <summary>A beam of light with stars for an appearance; a gold star burst and ring for a stage clear.</summary>
    public static AnimatorController Clear => Get("FX_clear", static () =>
    {
        var c = new AnimatorController("FX_clear");
        c.AddFloat(RandomParameter, -1f);
        c.AddState("wait", 0f);
        c.AddState("appear", 1.4f)
            .AddEvent(0f, static a => PlayBursts(a, 0))
            .OnPlay(static (a, t) => Parts(a)?.Sprite(0, new System.Numerics.Vector2(1.2f - (0.8f * t), 1f), Bump(t)));
        c.AddState("clear", 1.4f)
            .AddEvent(0f, static a => PlayBursts(a, 1, 2))
            .OnPlay(static (a, t) => Parts(a)?.Sprite(1, 0.5f + (1.5f * Out(t / 0.7f)), 1 - Out(t / 0.7f)));
        c.AddTransition("wait", "appear").When(RandomParameter, AnimatorConditionMode.Greater, 0.5f);
        c.AddTransition("wait", "clear").When(RandomParameter, AnimatorConditionMode.Greater, -0.5f).When(RandomParameter, AnimatorConditionMode.Less, 0.5f);
        return c;
    });

    /// <summary>A golden burst: a swelling glow, a ring and stars every way.</summary>
    public static AnimatorController Bless => Get("FX_bless", static () =>
    {
        var c = new AnimatorController("FX_bless");
        c.AddState("play", 1.5f)
            .AddEvent(0f, static a => PlayBursts(a, 0, 1))
            .OnPlay(static (a, t) =>
            {
                var parts = Parts(a);
                parts?.Sprite(0, 0.6f + (0.8f * Out(t)), 0.85f * Bump(t));
                parts?.Sprite(1, 0.4f + (1.6f * Out(t / 0.6f)), 1 - Out(t / 0.6f));
            });
        return c;
    });

    /// <summary>A puff of smoke with a few faint stars.</summary>
    public static AnimatorController Death => Get("FX_death", static () =>
    {
        var c = new AnimatorController("FX_death");
        c.AddState("play", 1.2f)
            .AddEvent(0f, static a => PlayBursts(a, 0, 1))
            .OnPlay(static (a, t) => Parts(a)?.Sprite(0, 0.6f + (0.6f * Out(t)), 0.5f * Bump(t * 1.5f)));
        return c;
    });

    private static void PlayBursts(Animator a, params int[] indices)
    {
        var parts = Parts(a);
        if (parts is null)
        {
            return;
        }

        foreach (var i in indices)
        {
            parts.Burst(i);
        }
    }

    private static AnimatorController Get(string name, Func<AnimatorController> build)
    {
        if (!Built.TryGetValue(name, out var controller))
        {
            controller = build();
            Built[name] = controller;
        }

        return controller;
    }
}
