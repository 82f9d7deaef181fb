using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Tweens placed on one timeline: appended one after the other, joined to run together, or inserted at a time.
/// The sequence's own ease (linear by default) bends the timeline as a whole. Build it in the frame it is
/// created; nothing can be added once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _children = [];
    private double _length;
    private double _lastInsertAt;
    private double _lastTime;
    private bool _sorted;

    internal Sequence()
        : base(0f) => Ease = Ease.Linear;

    public IReadOnlyList<Tween> Children => _children;

    /// <summary>Adds a tween at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Place(_length, tween);

    /// <summary>Adds a tween at the start time of the tween added last, so the two run together.</summary>
    public Sequence Join(Tween tween) => Place(_lastInsertAt, tween);

    /// <summary>Adds a tween at <paramref name="at"/> seconds into the sequence.</summary>
    public Sequence Insert(float at, Tween tween) => Place(Math.Max(0f, at), tween);

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Shift(tween.NestedDuration);
        return Place(0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        _lastInsertAt = _length;
        _length += Math.Max(0f, seconds);
        Duration = (float)_length;
        return this;
    }

    /// <summary>Pushes everything later by <paramref name="seconds"/> (a start delay inside the sequence).</summary>
    public Sequence PrependInterval(float seconds)
    {
        ThrowIfStarted();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => Place(_length, new CallbackTween(callback, 0f), keepLastInsert: true);

    public Sequence InsertCallback(float at, Action callback) => Place(Math.Max(0f, at), new CallbackTween(callback, 0f), keepLastInsert: true);

    private Sequence Place(double at, Tween tween, bool keepLastInsert = false)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this))
        {
            throw new InvalidOperationException("A sequence cannot contain itself.");
        }

        tween.AttachTo(this, at);
        _children.Add(tween);
        _sorted = false;
        if (!keepLastInsert)
        {
            _lastInsertAt = at;
        }

        _length = Math.Max(_length, at + tween.NestedDuration);
        Duration = (float)_length;
        return this;
    }

    private void Shift(double seconds)
    {
        ThrowIfStarted();
        foreach (var child in _children)
        {
            child._at += seconds;
        }

        _length += seconds;
        _lastInsertAt += seconds;
        Duration = (float)_length;
    }

    private void ThrowIfStarted()
    {
        if (_started || !IsActive)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
    }

    private protected override void Startup()
    {
        if (!_sorted)
        {
            // Stable by start time, so the later of two tweens on one property has the last word.
            var ordered = new List<Tween>(_children);
            ordered.Sort((a, b) =>
            {
                var c = a._at.CompareTo(b._at);
                return c != 0 ? c : _children.IndexOf(a).CompareTo(_children.IndexOf(b));
            });
            _children.Clear();
            _children.AddRange(ordered);
            _sorted = true;
        }

        _lastTime = 0;
    }

    private protected override void Apply(float eased) => MoveTo(eased * _length);

    // Linear timelines use the time itself: float progress would land inner tweens a hair off their ends.
    private protected override void Apply(float eased, double time) => MoveTo(eased >= 1f ? _length : Ease == Ease.Linear ? Math.Clamp(time, 0, _length) : eased * _length);

    private protected override void OnLoopChanged(bool previousReversed)
    {
        MoveTo(previousReversed ? 0 : _length);
        foreach (var child in _children)
        {
            child.ResetForPass();
        }

        _lastTime = 0;
    }

    internal override void ResetForPass()
    {
        base.ResetForPass();
        foreach (var child in _children)
        {
            child.ResetForPass();
        }

        _lastTime = 0;
    }

    /// <summary>Stops the children of a target (at any depth) and tells whether one was found.</summary>
    internal bool KillChildrenOf(object target, bool complete)
    {
        var any = false;
        foreach (var child in _children)
        {
            if (!child._killed && ReferenceEquals(child.Target, target))
            {
                if (complete && !child._seqDone)
                {
                    child.Evaluate(child.NestedDuration, forceEnd: true);
                }

                child._killed = true;
                any = true;
            }
            else if (child is Sequence nested)
            {
                any |= nested.KillChildrenOf(target, complete);
            }
        }

        return any;
    }

    internal bool HasChildOf(object target)
    {
        foreach (var child in _children)
        {
            if (!child._killed && (ReferenceEquals(child.Target, target) || (child is Sequence s && s.HasChildOf(target))))
            {
                return true;
            }
        }

        return false;
    }

    private void MoveTo(double time)
    {
        if (time >= _lastTime)
        {
            for (var i = 0; i < _children.Count; i++)
            {
                var child = _children[i];
                var local = time - child._at;
                if (local < 0)
                {
                    break; // sorted: the rest start later still
                }

                if (child._seqDone || child._killed)
                {
                    continue;
                }

                var length = child.NestedDuration;
                var end = local >= length;
                Step(child, end ? length : local, end);
                child._seqDone = end;
            }
        }
        else
        {
            for (var i = _children.Count - 1; i >= 0; i--)
            {
                var child = _children[i];
                if (!child._started || child._killed)
                {
                    continue;
                }

                var local = time - child._at;
                var length = child.NestedDuration;
                if (local >= length)
                {
                    continue; // still past its end
                }

                child._seqDone = false;
                Step(child, Math.Max(0, local), end: false);
            }
        }

        _lastTime = time;
    }

    private void Step(Tween child, double local, bool end)
    {
        try
        {
            child.Evaluate(local, forceEnd: end);
        }
        catch (Exception ex)
        {
            Log.Error($"{child} in a sequence failed and was stopped: {ex.Message}", ex);
            child._killed = true;
        }
    }
}
