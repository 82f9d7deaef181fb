using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// Runs its listeners when clicked (pressed and released over it without a drag in between). A button that is not
/// interactable, or sits under a group that is not, ignores clicks and shows its widget dimmed. Under the mouse it grows
/// a little and held down it shrinks and darkens (drawn so, hit-tested where it stands), easing between the two on real time.
/// </summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerEnterHandler
{
    private UIEvent _onClick = new();
    private bool _pressed;
    private bool _inside;

    public UIEvent OnClick => _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>The widget tinted by the button's state; the widget on the same node when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Drawn size while the mouse is over it, as a factor about its centre.</summary>
    public float HoveredScale { get; set; } = 1.04f;

    /// <summary>Drawn size while held down over it.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Seconds the drawn size takes to reach a new state's size.</summary>
    public float ScaleSeconds { get; set; } = 0.08f;

    private float _scaleFrom = 1f;
    private float _scaleTo = 1f;
    private double _scaleSince;

    public ButtonState State => !IsInteractable() ? ButtonState.Disabled
        : _pressed && _inside ? ButtonState.Pressed
        : _inside && !_pressed ? ButtonState.Hovered
        : ButtonState.Normal;

    /// <summary>The size the button is drawn at now, easing toward its state's size.</summary>
    public float DrawScale
    {
        get
        {
            var target = State switch
            {
                ButtonState.Hovered => HoveredScale,
                ButtonState.Pressed => PressedScale,
                _ => 1f,
            };
            var now = Time.RealTime;
            var current = Eased(now);
            if (target != _scaleTo)
            {
                _scaleFrom = current;
                _scaleTo = target;
                _scaleSince = now;
                current = _scaleFrom;
            }

            return current;
        }
    }

    private float Eased(double now)
    {
        if (ScaleSeconds <= 0)
        {
            return _scaleTo;
        }

        var t = (float)Math.Clamp((now - _scaleSince) / ScaleSeconds, 0, 1);
        t = 1 - ((1 - t) * (1 - t));
        return _scaleFrom + ((_scaleTo - _scaleFrom) * t);
    }

    /// <summary>Draws the button at its own size in every state: for covers and touch areas, which must not move.</summary>
    public void KeepSize()
    {
        HoveredScale = 1f;
        PressedScale = 1f;
    }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Node);

    /// <summary>Clicks the button from code, as a tap would.</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            _onClick.Invoke();
        }
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnPointerDown(PointerEventData e)
    {
        _pressed = true;
        _inside = true;
    }

    public void OnPointerUp(PointerEventData e) => _pressed = false;

    public void OnPointerEnter(PointerEventData e) => _inside = true;

    public void OnPointerExit(PointerEventData e) => _inside = false;

    /// <summary>Colour the target widget is multiplied with for the button's state.</summary>
    internal Color CurrentTint => !IsInteractable() ? DisabledTint : _pressed && _inside ? PressedTint : Color.White;

    protected override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
        if (TargetGraphic is not null)
        {
            TargetGraphic.TintSource = this;
        }
    }

    protected override void OnDisable()
    {
        _pressed = false;
        _inside = false;
        _scaleFrom = 1f;
        _scaleTo = 1f;
    }
}
