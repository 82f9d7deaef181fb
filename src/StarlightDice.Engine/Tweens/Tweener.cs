using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private T _start;
    private T _end;
    private T _endGiven;
    private bool _hasFrom;
    private bool _relative;

    private protected Tweener(Func<T> get, Action<T> set, T end, float duration)
        : base(duration)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _end = end;
        _endGiven = end;
    }

    /// <summary>The value at progress 0 (read from the getter when the tween starts, unless set by <see cref="From"/>).</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    /// <summary>Starts from <paramref name="start"/> instead of the current value, and shows it at once.</summary>
    public Tweener<T> From(T start)
    {
        if (_started)
        {
            throw new InvalidOperationException($"{this} has already started.");
        }

        _start = start;
        _hasFrom = true;
        _set(start);
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        if (_started)
        {
            throw new InvalidOperationException($"{this} has already started.");
        }

        _relative = relative;
        return this;
    }

    private protected abstract T Lerp(T a, T b, float t);

    private protected abstract T Add(T a, T b);

    private protected override void Startup()
    {
        if (!_hasFrom)
        {
            _start = _get();
        }

        _end = _relative ? Add(_start, _endGiven) : _endGiven;
    }

    private protected override void Apply(float eased)
        => _set(eased == 1f ? _end : eased == 0f ? _start : Lerp(_start, _end, eased));
}

internal sealed class FloatTweener(Func<float> get, Action<float> set, float end, float duration)
    : Tweener<float>(get, set, end, duration)
{
    private protected override float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private protected override float Add(float a, float b) => a + b;
}

internal sealed class Vector2Tweener(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    : Tweener<Vector2>(get, set, end, duration)
{
    private protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    private protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Tweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    : Tweener<Vector3>(get, set, end, duration)
{
    private protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    private protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorTweener(Func<Color> get, Action<Color> set, Color end, float duration)
    : Tweener<Color>(get, set, end, duration)
{
    private protected override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private protected override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Calls an action when its time comes (zero duration); used for callbacks in sequences and delayed calls.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _action;

    public CallbackTween(Action action, float delay)
        : base(0f)
    {
        _action = action ?? throw new ArgumentNullException(nameof(action));
        Delay = delay;
    }

    private protected override void Apply(float eased)
    {
    }

    private protected override void Startup() => Invoke(_action, "Callback");

    internal override void ResetForPass()
    {
        base.ResetForPass();
        _started = false; // fires again on the next loop of its sequence
    }
}

/// <summary>Does nothing for a while; holds a place in a sequence.</summary>
internal sealed class IntervalTween(float duration) : Tween(duration)
{
    private protected override void Apply(float eased)
    {
    }
}
