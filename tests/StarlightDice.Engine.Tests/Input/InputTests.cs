using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Tests.UI;
using StarlightDice.Engine.UI;
using InputState = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_seen_as_down_then_up()
    {
        _host.PointerPress(new Vector2(10, 20));
        _host.PointerRelease(new Vector2(10, 20));
        // Both events fall in this frame, so down and up are true together; the next frame must
        // show neither, nor a hold.
        _host.Step();
        Assert.True(InputState.PointerDown);
        Assert.True(InputState.PointerUp);
        _host.Step();
        Assert.False(InputState.PointerDown);
        Assert.False(InputState.PointerUp);
        Assert.False(InputState.PointerHeld);
    }

    [Fact]
    public void Down_and_up_last_one_frame_while_held_lasts_until_release()
    {
        _host.PointerPress(new Vector2(5, 5));
        _host.Step();
        Assert.True(InputState.PointerDown && InputState.PointerHeld);
        _host.PointerMove(new Vector2(50, 60));
        _host.Step();
        Assert.False(InputState.PointerDown);
        Assert.True(InputState.PointerHeld);
        Assert.Equal(new Vector2(50, 60), InputState.PointerPosition);
        _host.PointerRelease(new Vector2(50, 60));
        _host.Step();
        Assert.True(InputState.PointerUp);
        Assert.False(InputState.PointerHeld);
    }

    [Fact]
    public void The_back_key_is_down_for_one_frame()
    {
        _host.PressKey(Key.Escape);
        Assert.True(InputState.BackKeyDown);
        _host.Step();
        Assert.False(InputState.BackKeyDown);
    }

    [Fact]
    public void Taps_between_two_frames_each_count_once_with_their_own_times_and_places()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Box(canvas.Node, "button", Vector2.Zero, new(200, 100)).Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _host.Step();

        // Three taps of 12 ms between two frames, the last one outside the button.
        var middle = new Vector2(360, 640);
        var t = Time.RealtimeSinceStartup;
        // The explicit times stand in for a device's own stamps, so a tap keeps its 12 ms length
        // however late the frame comes. The first two taps hit the button around (360, 640) and
        // the third misses it.
        _host.PointerPress(middle, t + 0.001);
        _host.PointerRelease(middle, t + 0.013);
        _host.PointerPress(middle + new Vector2(5, 0), t + 0.020);
        _host.PointerRelease(middle + new Vector2(5, 0), t + 0.032);
        _host.PointerPress(new Vector2(10, 10), t + 0.040);
        _host.PointerRelease(new Vector2(10, 10), t + 0.052);

        // One tap is taken per frame: clicks go 1, 2 and then stay at 2, because the third tap
        // lands outside. A fourth Step finds the queue empty.
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.True(InputState.PointerDown && InputState.PointerUp && !InputState.PointerHeld);
        // 0.013 - 0.001 = 0.012, taken from the stamps and not from the frame time.
        Assert.Equal(0.012, InputState.PointerUpTime - InputState.PointerDownTime, 6);
        Assert.Equal([PointerEventKind.Press, PointerEventKind.Release], InputState.PointerEvents.ToArray().Select(e => e.Kind));
        _host.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(t + 0.020, InputState.PointerDownTime, 6);
        _host.Step();
        Assert.Equal(2, clicks);
        Assert.Equal(new Vector2(10, 10), InputState.PointerPosition);
        _host.Step();
        Assert.False(InputState.PointerDown || InputState.PointerUp);
        Assert.Equal(0, InputState.PointerEvents.Length);
    }

    [Fact]
    public void Each_press_and_release_says_whether_a_mouse_or_a_finger_made_it()
    {
        var t = Time.RealtimeSinceStartup;
        _host.PointerPress(new Vector2(1, 1), t);
        _host.PointerRelease(new Vector2(1, 1), t + 0.01);
        _host.Step();
        _host.PointerPress(new Vector2(2, 2), t + 0.02, PointerSource.Touch);
        _host.PointerRelease(new Vector2(2, 2), t + 0.03, PointerSource.Touch);
        Assert.Equal([PointerSource.Mouse, PointerSource.Mouse], InputState.PointerEvents.ToArray().Select(e => e.Source));
        _host.Step();
        Assert.Equal([PointerSource.Touch, PointerSource.Touch], InputState.PointerEvents.ToArray().Select(e => e.Source));
    }

    [Fact]
    public void A_release_then_a_new_press_in_one_frame_keep_their_order()
    {
        var canvas = UiBuild.Canvas();
        var button = UiBuild.Box(canvas.Node, "button", Vector2.Zero, new(200, 100)).Node.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var middle = new Vector2(360, 640);
        _host.PointerPress(middle);
        _host.Step();
        _host.PointerRelease(middle);
        _host.PointerPress(middle);
        // A release followed by a press fits into one frame, unlike two presses. The click from
        // the first hold counts, and the pointer ends the frame held because the press came last.
        _host.Step();
        Assert.Equal(1, clicks);
        Assert.True(InputState.PointerHeld);
        // When down and up are both true, comparing their times is how to tell which came last.
        Assert.True(InputState.PointerUpTime <= InputState.PointerDownTime);
        _host.PointerRelease(middle);
        _host.Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Every_key_press_counts_even_two_between_frames_and_repeats_do_not()
    {
        var presses = 0;
        InputFeed.KeyPress(Key.Escape);
        InputFeed.KeyRelease(Key.Escape);
        InputFeed.KeyPress(Key.Escape);
        InputFeed.KeyRelease(Key.Escape);
        InputFeed.KeyPress(Key.Space);
        // The two Escape presses need a frame each; four frames leave room to expose a press
        // counted too often.
        for (var i = 0; i < 4; i++)
        {
            _host.Step();
            presses += InputState.BackKeyDown ? 1 : 0;
        }

        Assert.Equal(2, presses);
        // Space was pressed but never released, so it must still be held after all four frames.
        Assert.True(InputState.GetKey(Key.Space));

        // The keyboard repeating a held key is no new press.
        InputFeed.KeyPress(Key.Space);
        _host.Step();
        Assert.False(InputState.GetKeyDown(Key.Space));
        InputFeed.KeyRelease(Key.Space);
        _host.Step();
        Assert.False(InputState.GetKey(Key.Space));
    }
}

/// <summary>
/// Covers the pointer lock: nested locks, an unlock too many, the Locked switch and the reset by a
/// new host. The count is shared static state, so a lock left behind would affect later code until
/// a reset.
/// </summary>
public sealed class InputLockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Locks_count_in_pairs_and_while_any_is_held_the_pointer_reads_as_nothing_but_keys_still_read()
    {
        InputState.Lock();
        InputState.Lock();
        _host.PointerPress(new Vector2(30, 40));
        InputFeed.KeyPress(Key.Escape);
        _host.Step();
        Assert.Equal(2, InputState.LockCount);
        Assert.False(InputState.PointerDown || InputState.PointerHeld);
        // The lock filters what is read; the events are still processed. Unlocked gives the
        // unfiltered view, and the position and the back key stay readable without it.
        Assert.True(InputState.Unlocked.PointerDown && InputState.Unlocked.PointerHeld);
        Assert.Equal(new Vector2(30, 40), InputState.PointerPosition);
        Assert.True(InputState.BackKeyDown);

        // One unlock of two leaves it locked.
        InputState.Unlock();
        Assert.True(InputState.Locked);
        Assert.False(InputState.PointerHeld);
        InputState.Unlock();
        Assert.False(InputState.Locked);
        // No Step has run since the unlock, so the held press was only hidden and shows again at
        // once.
        Assert.True(InputState.PointerHeld);

        _host.PointerRelease(new Vector2(30, 40));
        // Locked after the release is queued but before the frame that processes it: what counts
        // is the lock at the time of reading.
        InputState.Lock();
        _host.Step();
        Assert.False(InputState.PointerUp);
        Assert.True(InputState.Unlocked.PointerUp);
        InputState.Unlock();
    }

    [Fact]
    public void An_unlock_without_a_lock_is_ignored_and_logged_so_the_count_never_goes_below_zero()
    {
        InputState.Unlock();
        Assert.Equal(0, InputState.LockCount);
        Assert.Contains(_host.Warnings, w => w.Message.Contains("Input.Unlock without a lock", StringComparison.Ordinal));
        // Had the stray unlock taken the count to -1, this lock would only bring it back to 0 and
        // the input would stay open.
        InputState.Lock();
        Assert.True(InputState.Locked);

        // The old switch: true takes one lock when none is held, false drops them all.
        InputState.Locked = true;
        Assert.Equal(1, InputState.LockCount);
        InputState.Lock();
        InputState.Locked = false;
        Assert.Equal(0, InputState.LockCount);
    }

    [Fact]
    public void A_static_reset_drops_every_lock()
    {
        InputState.Lock();
        InputState.Lock();
        // Starting a second host is what resets the static state, even while the first one still
        // exists.
        using var next = new HeadlessHost();
        Assert.Equal(0, InputState.LockCount);
    }
}
