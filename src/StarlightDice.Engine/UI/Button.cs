using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// Runs its listeners when clicked (pressed and released over it without a drag in between). A button that is not
/// interactable, or sits under a group that is not, ignores clicks and shows its widget dimmed.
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
    }
}
