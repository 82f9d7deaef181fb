using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine;

/// <summary>
/// Starts value animations. Every tween runs from the frame it is made in; the fluent settings
/// (<see cref="TweenSettings"/>) are read when it first runs, so set them in the same frame.
/// </summary>
public static class Tweens
{
    public const Ease DefaultEase = Ease.OutQuad;

    public static Tweener<float> To(Func<float> get, Action<float> set, float end, float duration)
        => Register(new FloatTweener(get, set, end, duration));

    public static Tweener<Vector2> To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
        => Register(new Vector2Tweener(get, set, end, duration));

    public static Tweener<Vector3> To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
        => Register(new Vector3Tweener(get, set, end, duration));

    public static Tweener<Color> To(Func<Color> get, Action<Color> set, Color end, float duration)
        => Register(new ColorTweener(get, set, end, duration));

    /// <summary>Fades only the alpha of a colour; its red, green and blue are left to whoever else sets them.</summary>
    public static Tweener<float> ToAlpha(Func<Color> get, Action<Color> set, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        return To(() => get().A, a => set(get() with { A = a }), endAlpha, duration);
    }

    /// <summary>
    /// Types <paramref name="text"/> out from empty at a constant letter rate (linear by default). Rich-text tags
    /// (<c>&lt;color=#..&gt;</c>, <c>&lt;size=..&gt;</c>, <c>&lt;b&gt;</c> …) are never cut nor counted as letters,
    /// and the tags open at the typed point are closed, so every step is valid markup.
    /// </summary>
    public static TextTween ToText(Action<string> set, string text, float duration, bool richText = true)
        => Register(new TextTween(set, text, duration, richText));

    /// <summary>A Catmull-Rom curve from the current value through <paramref name="points"/> at a constant speed.</summary>
    public static PathTween Path(Func<Vector3> get, Action<Vector3> set, IReadOnlyList<Vector3> points, float duration, int resolution = 10)
        => Register(new PathTween(get, set, points, duration, resolution));

    /// <summary>
    /// Shakes a position around where it was: <paramref name="vibrato"/> moves per second (at least two),
    /// each turning up to <paramref name="randomness"/> degrees off the reverse of the last, shrinking to nothing
    /// when <paramref name="fadeOut"/>; ends exactly where it started. Z stays unless <paramref name="ignoreZ"/> is false.
    /// </summary>
    public static ShakeTween Shake(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool ignoreZ = true)
        => Register(new ShakeTween(get, set, duration, strength, vibrato, randomness, fadeOut, ignoreZ));

    /// <summary>An empty sequence, running from this frame.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween DelayedCall(float delay, Action action) => Register(new CallbackTween(action, delay));

    /// <summary>Stops every tween whose target is <paramref name="target"/>, also inside sequences; returns how many whole tweens stopped.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var list = TweenRunner.List;
        var count = list.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (t._parent is not null || !t.IsActive)
            {
                continue;
            }

            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
            else if (t is Sequence s)
            {
                s.KillChildrenOf(target, complete);
            }
        }

        TweenRunner.Compact();
        return killed;
    }

    /// <summary>Stops every tween.</summary>
    public static void KillAll(bool complete = false)
    {
        var list = TweenRunner.List;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            if (list[i]._parent is null)
            {
                list[i].Kill(complete);
            }
        }

        TweenRunner.Compact();
    }

    /// <summary>Whether a running tween (or a tween inside a running sequence) animates <paramref name="target"/>.</summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in TweenRunner.List)
        {
            if (t._parent is null && t.IsActive && (ReferenceEquals(t.Target, target) || (t is Sequence s && s.HasChildOf(target))))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Tweens running on their own (not counting those inside sequences).</summary>
    public static int RunningCount => TweenRunner.Count;

    private static T Register<T>(T tween)
        where T : Tween
    {
        TweenRunner.Add(tween);
        return tween;
    }
}

/// <summary>Fluent settings that keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay)
        where T : Tween
    {
        tween.Delay = delay;
        return tween;
    }

    /// <summary>True: real time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        tween.UpdateOnRealTime = realTime;
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = type;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs once, when the tween reaches its end (also through <see cref="Tween.Complete"/>), never after a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        tween.CompleteAction += action;
        return tween;
    }

    /// <summary>Runs after every frame's new value.</summary>
    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        tween.UpdateAction += action;
        return tween;
    }

    /// <summary>Runs when the tween is killed (not when it simply completes).</summary>
    public static T OnKill<T>(this T tween, Action action)
        where T : Tween
    {
        tween.KillAction += action;
        return tween;
    }

    /// <summary>A routine wait that ends when the tween is no longer active.</summary>
    public static WaitWhile WaitForCompletion(this Tween tween) => new(() => tween.IsActive);
}
