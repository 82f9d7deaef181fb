using System.Numerics;

namespace StarlightDice.Engine.UI;

/// <summary>The primary pointer as the UI sees it, handed to every handler.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse-wheel notches of this frame (y positive up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The node that took the press (its down handler, or else its click handler).</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node of the widget that was hit when the pointer went down.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>The node that receives the drag events of this press.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The node of the widget under the pointer.</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The widget under the pointer this frame.</summary>
    public Graphic? PointerCurrentRaycast { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A release over the pressed handler still counts as a click (cleared once a drag begins).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Begin the drag only after the pointer travelled <see cref="EventSystem.PixelDragThreshold"/>.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by a handler to stop nothing but to record that it used the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}

public interface IEventHandler
{
}

public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData e);
}

public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData e);
}

public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData e);
}

/// <summary>Told when a press lands on a drag handler, before any drag begins.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData e);
}

public interface IBeginDragHandler : IEventHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler : IEventHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData e);
}

/// <summary>Told when the mouse wheel turns over it.</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData e);
}
