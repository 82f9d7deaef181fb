using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>
/// Turns a scroll view whose content is a row of pages into a paged carousel: after a drag the nearest page glides
/// onto the snap point (this node's world position), and <see cref="GoNext"/> / <see cref="GoPrev"/> move a page on.
/// On the desktop the wheel and the Left / Right keys step a page.
/// </summary>
public sealed class SnapScroll : Component, IEndDragHandler, IScrollHandler, IInitializePotentialDragHandler
{
    /// <summary>The speed (units per second) below which an armed snap starts.</summary>
    public const float SnapSpeed = 500f;

    public const float GlideDuration = 0.5f;

    public bool snapReady;
    public ScrollRect? scrollRect;
    public HorizontalLayoutGroup? layout;

    private Tween? _glide;
    private int _glideTarget = -1;

    /// <summary>The page the running glide goes to, else −1.</summary>
    public int GlideTarget => _glide is { IsActive: true } ? _glideTarget : -1;

    public void GoNext() => MoveToContent(GetNearestObjectIndex() + 1);

    public void GoPrev() => MoveToContent(GetNearestObjectIndex() - 1);

    public void OnEndDrag(PointerEventData e) => snapReady = true;

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        if (scrollRect is not null)
        {
            ScrollKeyFocus.Touched(scrollRect);
        }
    }

    /// <summary>A page per notch, on from the page a running glide goes to.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (scrollRect is not null)
        {
            ScrollKeyFocus.Touched(scrollRect);
        }

        if (e.ScrollDelta.Y != 0 && scrollRect is { IsDragging: false })
        {
            Step(e.ScrollDelta.Y < 0 ? 1 : -1);
        }
    }

    /// <summary>The page whose position is closest to the snap point (the first on a tie); −1 without pages.</summary>
    public int GetNearestObjectIndex()
    {
        if (layout is null)
        {
            return -1;
        }

        var snapPoint = Node.Position;
        var row = layout.Node;
        var best = float.PositiveInfinity;
        var nearest = -1;
        for (var i = 0; i < row.ChildCount; i++)
        {
            var distance = (snapPoint - row.GetChild(i).Position).Length();
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }

        return nearest;
    }

    public void Snap() => MoveToContent(GetNearestObjectIndex());

    /// <summary>Glides the content so that the page of <paramref name="index"/> lands on the snap point; other indexes do nothing.</summary>
    public void MoveToContent(int index)
    {
        if (layout is null || scrollRect?.Content is not { } content || index < 0 || index >= layout.Node.ChildCount)
        {
            return;
        }

        var d = Node.Position - layout.Node.GetChild(index).Position;
        scrollRect.Velocity = Vector2.Zero;

        // One glide at a time: two would both drive the content.
        if (_glide is { IsActive: true })
        {
            _glide.Kill();
        }

        _glideTarget = index;
        _glide = content.Node.DoMove(content.Node.Position + d, GlideDuration).SetUpdate(true);
        snapReady = false;
    }

    protected override void Awake()
    {
        scrollRect = Node.GetComponent<ScrollRect>();
        if (scrollRect is not null)
        {
            // The wheel steps pages here instead of moving the content freely.
            scrollRect.ScrollSensitivity = 0;
        }
    }

    protected override void OnEnable()
    {
        if (scrollRect is not null)
        {
            ScrollKeyFocus.Enabled(scrollRect);
        }
    }

    protected override void OnDisable()
    {
        if (scrollRect is not null)
        {
            ScrollKeyFocus.Disabled(scrollRect);
        }
    }

    protected override void Start()
    {
        if (scrollRect?.Content is not { } content)
        {
            return;
        }

        var view = scrollRect.ViewRect.Size;
        var pages = content.Node.ChildCount;
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, view.X * pages * 0.75f);
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, view.Y);
    }

    protected override void Update()
    {
        HandleKeys();
        if (snapReady && scrollRect is not null && scrollRect.Velocity.Length() < SnapSpeed)
        {
            MoveToContent(GetNearestObjectIndex());
        }
    }

    private void HandleKeys()
    {
        if (scrollRect is null || Input.Locked || scrollRect.IsDragging)
        {
            return;
        }

        var arrows = !Focus.FocusNavigator.SteersArrows;
        var step = (arrows && Input.GetKeyDown(Key.Right)) || Input.GetKeyDown(Key.PageDown) ? 1
            : (arrows && Input.GetKeyDown(Key.Left)) || Input.GetKeyDown(Key.PageUp) ? -1 : 0;
        if (step != 0 && ReferenceEquals(ScrollKeyFocus.Current, scrollRect) && ScrollKeyFocus.IsUncovered(scrollRect))
        {
            Step(step);
        }
    }

    // Keys and the wheel count on from the page a glide is heading to, so quick presses add up.
    private void Step(int pages)
    {
        var from = GlideTarget >= 0 ? GlideTarget : GetNearestObjectIndex();
        MoveToContent(from + pages);
    }
}
