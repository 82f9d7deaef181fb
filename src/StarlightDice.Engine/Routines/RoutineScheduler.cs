/*
 * Drives iterator coroutines from one list. Start, the passes and the end of an awaited routine
 * lead into Advance, which calls MoveNext until Yield records a wait that still holds or the
 * routine ends. Finish detaches an ended routine from its owner and can advance its waiters
 * directly, without another pass. Steps can call back into Start or Stop mid-pass, so finished
 * routines stay listed until the outermost pass is over.
 */
using System.Collections;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Steps every routine. A routine's first step runs inside its start call; afterwards routines waiting a frame,
/// seconds or a condition resume in the routine phase of the frame loop, and those waiting for the end of the
/// frame resume after drawing. A step that throws is logged and ends that routine only.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _active = [];
    private bool _endOfFramePass;
    private int _passDepth;

    public int Count => _active.Count;

    public RoutineHandle Start(Component owner, IEnumerator enumerator)
    {
        var routine = new Routine(owner, enumerator);
        // Listed before its first step, so a StopAll made inside that step finds it. If the
        // iterator never yields, the returned handle is already finished.
        _active.Add(routine);
        (owner._routines ??= []).Add(routine);
        Advance(routine);
        return routine.Handle;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsFinished)
        {
            return;
        }

        if (routine.OwnedChild is { } child)
        {
            Stop(child);
        }

        Finish(routine, resumeWaiters: true);
    }

    public void StopAll(Component owner)
    {
        var list = owner._routines;
        if (list is null || list.Count == 0)
        {
            return;
        }

        // Detached first, because Finish removes from owner._routines and would otherwise change
        // the list under the foreach. A routine started on this owner meanwhile goes into a new
        // list and is not stopped here.
        owner._routines = null;
        foreach (var routine in list)
        {
            if (!routine.IsFinished)
            {
                Finish(routine, resumeWaiters: true);
            }
        }
    }

    /// <summary>The routine phase: frames, timed waits and conditions.</summary>
    public void RunFramePass() => RunPass(endOfFrame: false);

    /// <summary>After drawing: end-of-frame waits.</summary>
    public void RunEndOfFramePass() => RunPass(endOfFrame: true);

    /// <summary>
    /// Drops routines without finishing them, so no waiter resumes. Call it between passes, because
    /// a running pass keeps indexing up to the count it took.
    /// </summary>
    public void Clear()
    {
        _active.Clear();
        _passDepth = 0;
    }

    private void RunPass(bool endOfFrame)
    {
        _passDepth++;
        _endOfFramePass = endOfFrame;
        var frame = Time.FrameCount;
        // Routines added during the pass lie past this count; their first step has already run.
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsFinished || !IsDue(r, frame, endOfFrame))
            {
                continue;
            }

            Advance(r);
        }

        _endOfFramePass = false;
        _passDepth--;
        // A step may itself run a pass; removing entries there would shift them under the outer
        // pass's index.
        if (_passDepth == 0)
        {
            _active.RemoveAll(static r => r.IsFinished);
        }
    }

    private static bool IsDue(Routine r, int frame, bool endOfFrame)
    {
        if (endOfFrame)
        {
            // A wait yielded in frame 10 before the end-of-frame pass is due in that frame's pass;
            // one yielded during that pass is due from frame 11.
            return r.Wait == RoutineWait.EndOfFrame && (frame > r.YieldFrame || !r.YieldedAtEndOfFrame);
        }

        // Even a zero-second wait costs a frame: yielded in frame 5, it is first looked at in
        // frame 6.
        if (frame <= r.YieldFrame)
        {
            return false;
        }

        return r.Wait switch
        {
            RoutineWait.Frame => true,
            RoutineWait.GameSeconds => Time.GameTime >= r.Until,
            RoutineWait.RealSeconds => Time.RealTime >= r.Until,
            RoutineWait.Until => Check(r, expected: true),
            RoutineWait.While => Check(r, expected: false),
            _ => false,
        };
    }

    /// <summary>
    /// True means the wait is over, not that the condition holds: WaitWhile passes expected as
    /// false, so a condition returning false gives true.
    /// </summary>
    private static bool Check(Routine r, bool expected)
    {
        try
        {
            return r.Condition!() == expected;
        }
        catch (Exception ex)
        {
            Log.Error($"The wait condition of routine {r} failed: {ex.Message}", ex);
            return true; // let the routine go on rather than spin on a broken condition
        }
    }

    private void Advance(Routine r)
    {
        // Loops while the yielded waits are already over, such as a WaitUntil that holds or a
        // finished handle, so these cost no frame.
        while (!r.IsFinished)
        {
            // An inactive owner ends the routine rather than pausing it, and this is noticed only
            // when a step is due.
            if (r.Owner.IsDestroyed || r.Owner._node is not { ActiveInHierarchy: true })
            {
                Finish(r, resumeWaiters: true);
                return;
            }

            bool more;
            try
            {
                more = r.Enumerator.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine {r} failed: {ex.Message}", ex);
                Finish(r, resumeWaiters: true);
                return;
            }

            if (r.IsFinished)
            {
                return; // stopped from inside its own step
            }

            if (!more)
            {
                Finish(r, resumeWaiters: true);
                return;
            }

            if (Yield(r, r.Enumerator.Current))
            {
                return;
            }
        }
    }

    /// <summary>Records what the routine waits for; false when the wait is already over and the routine goes on at once.</summary>
    private bool Yield(Routine r, object? current)
    {
        r.YieldFrame = Time.FrameCount;
        r.YieldedAtEndOfFrame = _endOfFramePass;
        r.Condition = null;
        r.WaitingOn = null;
        switch (current)
        {
            case null:
                r.Wait = RoutineWait.Frame;
                return true;
            case WaitForSeconds s:
                r.Wait = RoutineWait.GameSeconds;
                r.Until = Time.GameTime + s.Seconds;
                return true;
            case WaitForSecondsRealtime s:
                r.Wait = RoutineWait.RealSeconds;
                r.Until = Time.RealTime + s.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                return true;
            case WaitUntil u:
                r.Condition = u.Condition;
                r.Wait = RoutineWait.Until;
                return !Check(r, expected: true);
            case WaitWhile w:
                r.Condition = w.Condition;
                r.Wait = RoutineWait.While;
                return !Check(r, expected: false);
            case IEnumerator nested:
            {
                var child = new Routine(r.Owner, nested);
                _active.Add(child);
                (r.Owner._routines ??= []).Add(child);
                // Linked before the child's first step, so stopping this routine from inside that
                // step also ends the child.
                r.OwnedChild = child;
                Advance(child);
                if (child.IsFinished)
                {
                    r.OwnedChild = null;
                    return false; // the nested routine ended within its first step
                }

                return WaitFor(r, child);
            }

            case RoutineHandle handle:
                // A finished handle, or one without a routine, does not wait at all.
                return handle.Routine is { IsFinished: false } target && WaitFor(r, target);
            default:
                r.Wait = RoutineWait.Frame; // anything else waits one frame
                return true;
        }
    }

    private static bool WaitFor(Routine r, Routine target)
    {
        r.Wait = RoutineWait.Child;
        r.WaitingOn = target;
        (target.Waiters ??= []).Add(r);
        return true;
    }

    private void Finish(Routine r, bool resumeWaiters)
    {
        // Marked before any waiter runs, so code resumed below already sees this routine as
        // finished.
        r.IsFinished = true;
        r.Wait = RoutineWait.None;
        r.Condition = null;
        r.Owner._routines?.Remove(r);
        if (r.OwnedChild is { IsFinished: false } child)
        {
            Finish(child, resumeWaiters: false);
        }

        var waiters = r.Waiters;
        r.Waiters = null;
        if (!resumeWaiters || waiters is null)
        {
            return;
        }

        foreach (var w in waiters)
        {
            // An earlier waiter's step may have stopped this one or moved it on to another wait,
            // which leaves a stale entry here.
            if (!w.IsFinished && ReferenceEquals(w.WaitingOn, r))
            {
                w.WaitingOn = null;
                w.Wait = RoutineWait.None;
                if (ReferenceEquals(w.OwnedChild, r))
                {
                    w.OwnedChild = null;
                }

                Advance(w);
            }
        }
    }
}
