/*
 * Turns linear progress into eased progress through one stateless function, Evaluate, which
 * selects a formula by the Ease value. Progress at or beyond either end is answered before the
 * formulas run, so they only shape what lies between. The in-out curves use two formulas that meet
 * at 0.5, and the back curves leave the 0–1 range on the way.
 */
namespace StarlightDice.Engine;

/// <summary>Easing curves of value animations. <see cref="OutQuad"/> is the default of single tweens; sequences default to linear.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
}

/// <summary>The curves themselves: progress 0–1 in, eased progress out (back curves overshoot). 0 and 1 map exactly to 0 and 1.</summary>
public static class Easing
{
    /// <summary>The overshoot of the back curves (about 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Returning the ends directly keeps rounding in the sine and power formulas from leaving a
        // finished value slightly off.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        const float s = BackOvershoot;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                // Equals 1 - (1 - t)², so it starts fast: t = 0.5 gives 0.75.
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                // u runs from -1 to 0, so the cube climbs from -1 to 0 and adding 1 lifts it to
                // 0–1: t = 0.5 gives 0.875.
                var u = t - 1f;
                return (u * u * u) + 1f;
            }

            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case Ease.InBack:
                // Negative until t passes s / (s + 1), about 0.63: t = 0.5 gives about -0.088.
                return t * t * (((s + 1f) * t) - s);
            case Ease.OutBack:
            {
                // Mirrors InBack, so it passes 1 before settling: t = 0.5 gives about 1.088.
                var u = t - 1f;
                return (u * u * (((s + 1f) * u) + s)) + 1f;
            }

            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the overshoot factor is raised to keep the
                // swing visible: t = 0.25 gives about -0.1.
                const float s2 = s * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * (((s2 + 1f) * 2f * t) - s2) / 2f
                    : ((MathF.Pow((2f * t) - 2f, 2f) * (((s2 + 1f) * ((t * 2f) - 2f)) + s2)) + 2f) / 2f;
            }

            default:
                return t;
        }
    }
}
