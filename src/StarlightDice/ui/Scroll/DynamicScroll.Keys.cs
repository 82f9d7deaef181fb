using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>Desktop input: the arrow keys and Page Up / Page Down step through the list, the wheel too.</summary>
public abstract partial class DynamicScroll<T>
{
    /// <summary>Seconds a held key waits before it repeats, and between repeats.</summary>
    public const float KeyRepeatDelay = 0.35f;

    public const float KeyRepeatInterval = 0.07f;

    /// <summary>Seconds of the glide of one key step.</summary>
    public const float KeyStepDuration = 0.2f;

    private Key _heldKey;
    private double _nextRepeat;

    /// <summary>Whether the arrow and page keys scroll this list while it has the keys (<see cref="ScrollKeyFocus"/>).</summary>
    public bool keyboardScroll = true;

    /// <summary>
    /// Moves by whole lines: forward with a positive count. A snapping list moves its selected item on by one line
    /// and centres it; another list puts the line after its first shown line first. Ends stop it.
    /// </summary>
    public void StepLines(int lines)
    {
        if (dataList is null || Content is null || lines == 0)
        {
            return;
        }

        var perLine = Math.Max(1, itemCountInLine);
        var shift = firstItemRT is not null ? 1 : 0;
        var maxIndex = RecordCount - (lastItemRT is not null ? 0 : 1);
        if (maxIndex < 0)
        {
            return;
        }

        readyToSnap = false;
        if (snapItemToCenter)
        {
            var from = snapTween is { IsActive: true } ? snapSelectItem : NearestToCenter(Content.AnchoredPosition);
            var to = Math.Clamp(Math.Max(from, 0) + (lines * perLine), 0, maxIndex);
            MoveScrollByIndex(to, true, KeyStepDuration, MoveScrollIndexType.Center);
            return;
        }

        // The line whose start is at the viewport's start, measured from where the content is going.
        var goal = ContentGoal;
        var along = IsVertical ? goal.Y : -goal.X;
        var step = IsVertical ? itemSize.Y + resultSpacing_Y : itemSize.X + resultSpacing_X;
        var at = step > 0 ? along / step : 0;

        // On to the next line start past the one shown first, or back to the one before it.
        var line = lines > 0 ? (int)MathF.Floor(at + 0.01f) : (int)MathF.Ceiling(at - 0.01f);
        var target = Math.Clamp(line + lines, 0, Math.Max(0, lineCount - 1));
        var index = Math.Clamp((target * perLine) - shift, 0, maxIndex);
        MoveScrollByIndex(index, true, KeyStepDuration, MoveScrollIndexType.First);
    }

    /// <summary>Lines one page (a viewport) holds, at least one.</summary>
    public int LinesPerPage()
    {
        var view = IsVertical ? ViewRect.Size.Y : ViewRect.Size.X;
        var step = IsVertical ? itemSize.Y + resultSpacing_Y : itemSize.X + resultSpacing_X;
        return step > 0 ? Math.Max(1, (int)(view / step)) : 1;
    }

    /// <summary>A snapping list steps one item per notch; another list scrolls as the scroll view does.</summary>
    public override void OnScroll(PointerEventData e)
    {
        ScrollKeyFocus.Touched(this);
        if (!snapItemToCenter)
        {
            base.OnScroll(e);
            return;
        }

        if (!IsDragging && e.ScrollDelta.Y != 0)
        {
            // Wheel down shows what comes next, as in the scroll view.
            StepLines(e.ScrollDelta.Y < 0 ? 1 : -1);
        }
    }

    private void HandleKeys()
    {
        if (!keyboardScroll || dataList is null || Input.Locked || IsDragging)
        {
            _heldKey = Key.None;
            return;
        }

        var pressed = FirstKey(down: true);
        if (pressed != Key.None)
        {
            if (!ReferenceEquals(ScrollKeyFocus.Current, this) || !ScrollKeyFocus.IsUncovered(this))
            {
                _heldKey = Key.None;
                return;
            }

            _heldKey = pressed;
            _nextRepeat = Time.RealTime + KeyRepeatDelay;
            Step(pressed);
            return;
        }

        if (_heldKey == Key.None)
        {
            return;
        }

        if (!Input.GetKey(_heldKey))
        {
            _heldKey = Key.None;
        }
        else if (Time.RealTime >= _nextRepeat)
        {
            _nextRepeat = Time.RealTime + KeyRepeatInterval;
            Step(_heldKey);
        }
    }

    private void Step(Key key)
    {
        switch (key)
        {
            case Key.PageDown:
                StepLines(LinesPerPage());
                break;
            case Key.PageUp:
                StepLines(-LinesPerPage());
                break;
            case Key.Down or Key.Right:
                StepLines(1);
                break;
            case Key.Up or Key.Left:
                StepLines(-1);
                break;
        }
    }

    /// <summary>The first step key pressed this frame (<paramref name="down"/>) on this list's axis, or page keys.</summary>
    private Key FirstKey(bool down)
    {
        var back = IsVertical ? Key.Up : Key.Left;
        var forward = IsVertical ? Key.Down : Key.Right;
        ReadOnlySpan<Key> keys = [back, forward, Key.PageUp, Key.PageDown];

        // While the focus ring is up the arrows move the focus; the page keys still scroll.
        if (Focus.FocusNavigator.SteersArrows)
        {
            keys = keys[2..];
        }

        foreach (var k in keys)
        {
            if (down ? Input.GetKeyDown(k) : Input.GetKey(k))
            {
                return k;
            }
        }

        return Key.None;
    }
}
