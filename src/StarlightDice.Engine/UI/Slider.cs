using System.Numerics;

namespace StarlightDice.Engine.UI;

/// <summary>
/// A horizontal value from 0 to 1 set by pressing or dragging along the node's rectangle (it needs a widget that
/// takes hits on its node or below). <see cref="Fill"/> is stretched from the left edge to the value and
/// <see cref="Handle"/> is anchored at it. <see cref="OnValueChanged"/> runs for every change, by the pointer or by
/// <see cref="Value"/>; <see cref="OnReleased"/> once the pointer lets go, for work that should not run on every
/// step of a drag (saving).
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    private UIEvent _onValueChanged = new();
    private UIEvent _onReleased = new();
    private float _value;
    private bool _held;

    public UIEvent OnValueChanged => _onValueChanged;

    public UIEvent OnReleased => _onReleased;

    private RectTransform? _fill;
    private RectTransform? _handle;

    public RectTransform? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateLook();
        }
    }

    public RectTransform? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateLook();
        }
    }

    public bool Interactable { get; set; } = true;

    /// <summary>The value, 0 to 1; a value outside is clamped and a NaN ignored.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (Set(value))
            {
                _onValueChanged.Invoke();
            }
        }
    }

    /// <summary>Sets the value (and the look) without calling <see cref="OnValueChanged"/>: for showing a stored setting.</summary>
    public void SetValueWithoutNotify(float value) => Set(value);

    /// <summary>
    /// Moves the value by <paramref name="step"/> (clamped) as a key or the gamepad does: one change and one release,
    /// so whatever is saved on release is saved. Ignored while the slider is not interactable or held by the pointer.
    /// </summary>
    public void Nudge(float step)
    {
        if (!IsInteractable() || _held || !float.IsFinite(step))
        {
            return;
        }

        Value = _value + step;
        _onReleased.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable())
        {
            return;
        }

        _held = true;
        Value = ValueAt(e.Position);
    }

    // The value follows the pointer from the first pixel, not after the drag threshold.
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (_held)
        {
            Value = ValueAt(e.Position);
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (_held)
        {
            _held = false;
            _onReleased.Invoke();
        }
    }

    private bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    protected override void Awake() => UpdateLook();

    private bool Set(float value)
    {
        if (float.IsNaN(value))
        {
            return false;
        }

        value = Math.Clamp(value, 0f, 1f);
        if (value == _value)
        {
            UpdateLook();
            return false;
        }

        _value = value;
        UpdateLook();
        return true;
    }

    private void UpdateLook()
    {
        if (_fill is { IsDestroyed: false } fill)
        {
            fill.AnchorMin = new Vector2(0, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(_value, fill.AnchorMax.Y);
        }

        if (_handle is { IsDestroyed: false } handle)
        {
            handle.AnchorMin = new Vector2(_value, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(_value, handle.AnchorMax.Y);
        }
    }

    /// <summary>The value under a screen point: its share of the way along this node's rectangle.</summary>
    private float ValueAt(Vector2 screen)
    {
        if (Node.GetComponent<RectTransform>() is not { } rt || rt.Rect.Width <= 0)
        {
            return _value;
        }

        var canvas = Node.GetComponentInParent<Canvas>();
        var world = canvas?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
        var local = Node.InverseTransformPoint(world);
        var rect = rt.Rect;
        return Math.Clamp((local.X - rect.XMin) / rect.Width, 0f, 1f);
    }
}
