using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.UI;

/// <summary>
/// Turns the primary pointer into UI events, once per frame in the input phase. The widget under the pointer is the
/// top-most one that catches touches (<see cref="UISystem.Raycast"/>); down, up, click and the drag events go to the
/// nearest node at or above it with a component that handles them (so does the mouse wheel, as scroll events); enter and exit go to every node along the path
/// between the old and the new widget, also while the pointer is held. A drag begins once the pointer has moved
/// <see cref="PixelDragThreshold"/> pixels from where it went down; the press then gets its up without a click.
/// </summary>
public static class EventSystem
{
    private static readonly List<Node> Hovered = [];
    private static PointerEventData _data = new();
    private static bool _pressActive;

    /// <summary>Screen pixels the pointer must travel before a drag begins.</summary>
    public static float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The pointer's state as of this frame.</summary>
    public static PointerEventData Pointer => _data;

    /// <summary>True when a widget that catches touches is under the pointer.</summary>
    public static bool IsPointerOverUI => _data.PointerCurrentRaycast is not null;

    /// <summary>One frame of pointer handling.</summary>
    internal static void Process()
    {
        var input = Input.Input.State;
        var data = _data;
        Node? over;

        // Each press and release where and in the order it happened: a tap shorter than a frame is a click.
        foreach (var e in Input.Input.PointerEvents)
        {
            over = MoveTo(data, e.Position);
            if (e.Kind == Input.PointerEventKind.Press && !Input.Input.Locked)
            {
                Press(data, over);
            }
            else if (e.Kind == Input.PointerEventKind.Release && _pressActive)
            {
                Release(data, over);
            }
        }

        over = MoveTo(data, input.Position);
        HandleEnterExit(data, over);

        data.ScrollDelta = new System.Numerics.Vector2(0, input.Wheel);
        if (input.Wheel != 0 && !Input.Input.Locked)
        {
            ExecuteHierarchy<IScrollHandler>(over, data, static (h, e) => h.OnScroll(e));
        }

        if (_pressActive && !input.Up && !Input.Input.Locked)
        {
            Drag(data);
        }
    }

    private static Node? MoveTo(PointerEventData data, System.Numerics.Vector2 position)
    {
        data.Delta = position - data.Position;
        data.Position = position;

        var hit = UISystem.Raycast(position);
        data.PointerCurrentRaycast = hit;
        return hit?.Node;
    }

    /// <summary>The node at or above <paramref name="start"/> that has a live handler of T.</summary>
    public static Node? GetEventHandler<T>(Node? start) where T : class, IEventHandler
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (!n.IsDestroyed && HasHandler<T>(n))
            {
                return n;
            }
        }

        return null;
    }

    private static void Press(PointerEventData data, Node? over)
    {
        data.ResetUsed();
        data.PressPosition = data.Position;
        data.Delta = default;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        HandleEnterExit(data, over);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, e) => h.OnPointerDown(e));
        pressed ??= GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, static (h, e) => h.OnInitializePotentialDrag(e));
        }

        _pressActive = true;
    }

    private static void Release(PointerEventData data, Node? over)
    {
        Execute<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
        var clickHandler = GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            Execute<IPointerClickHandler>(data.PointerPress, data, static (h, e) => h.OnPointerClick(e));
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            Execute<IEndDragHandler>(data.PointerDrag, data, static (h, e) => h.OnEndDrag(e));
        }

        data.Dragging = false;
        data.PointerDrag = null;
        _pressActive = false;
    }

    private static void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.Delta == default)
        {
            return;
        }

        if (!data.Dragging)
        {
            var travelled = (data.Position - data.PressPosition).LengthSquared();
            if (!data.UseDragThreshold || travelled >= PixelDragThreshold * PixelDragThreshold)
            {
                Execute<IBeginDragHandler>(data.PointerDrag, data, static (h, e) => h.OnBeginDrag(e));
                data.Dragging = true;
            }
        }

        if (!data.Dragging)
        {
            return;
        }

        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            Execute<IPointerUpHandler>(data.PointerPress, data, static (h, e) => h.OnPointerUp(e));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.PointerDrag is not null)
        {
            Execute<IDragHandler>(data.PointerDrag, data, static (h, e) => h.OnDrag(e));
        }
    }

    private static void HandleEnterExit(PointerEventData data, Node? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            // Innermost first, as the pointer leaves them.
            for (var n = data.PointerEnter; n is not null; n = n.Parent)
            {
                if (Hovered.Remove(n))
                {
                    Execute<IPointerExitHandler>(n, data, static (h, e) => h.OnPointerExit(e));
                }
            }

            for (var i = 0; i < Hovered.Count; i++)
            {
                Execute<IPointerExitHandler>(Hovered[i], data, static (h, e) => h.OnPointerExit(e));
            }

            Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (ReferenceEquals(data.PointerEnter, target))
        {
            return;
        }

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var n = data.PointerEnter; n is not null && !ReferenceEquals(n, common); n = n.Parent)
            {
                Execute<IPointerExitHandler>(n, data, static (h, e) => h.OnPointerExit(e));
                Hovered.Remove(n);
            }
        }

        data.PointerEnter = target;
        for (var n = target; n is not null && !ReferenceEquals(n, common); n = n.Parent)
        {
            Execute<IPointerEnterHandler>(n, data, static (h, e) => h.OnPointerEnter(e));
            Hovered.Add(n);
        }
    }

    private static Node? CommonRoot(Node? a, Node? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }

        return null;
    }

    private static bool HasHandler<T>(Node node) where T : class
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static Node? ExecuteHierarchy<T>(Node? start, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        for (var n = start; n is not null; n = n.Parent)
        {
            if (Execute(n, data, call))
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>Calls the handlers of T on one node; a handler that throws is logged and the rest still run.</summary>
    private static bool Execute<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventHandler
    {
        if (node is null || node.IsDestroyed)
        {
            return false;
        }

        var handled = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                handled = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Error($"{typeof(T).Name} of {components[i]} failed: {ex.Message}", ex);
                }

                if (node.IsDestroyed)
                {
                    break;
                }
            }
        }

        return handled;
    }

    internal static void Reset()
    {
        Hovered.Clear();
        _data = new PointerEventData();
        _pressActive = false;
    }
}
