using System.Numerics;

namespace StarlightDice.Engine.UI;

/// <summary>
/// The rectangle of a UI node, placed in its parent's rectangle by anchors (fractions of the parent, from its
/// lower-left corner), a pivot (fraction of its own size), an anchored position (pivot offset from the anchor
/// point) and a size offset (size beyond the anchored span). The node's local position is driven from these;
/// when other code moves the node (a tween of its position, a world-position set), the anchored position
/// follows the move the next time the rectangle is read.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private Vector2 _written;
    private bool _hasWritten;
    private RectF _rect;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    /// <summary>The rectangle of a node, added when it has none.</summary>
    public static RectTransform Of(Node node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            _anchorMin = value;
            Sync();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            _anchorMax = value;
            Sync();
        }
    }

    /// <summary>Changing the pivot keeps the anchored position, so the rectangle moves around it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            Sync();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            _sizeDelta = value;
            Sync();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }

        set
        {
            Sync();
            _anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            Sync();
            return _anchoredPosition - (_sizeDelta * _pivot);
        }

        set
        {
            Sync();
            var shift = value - (_anchoredPosition - (_sizeDelta * _pivot));
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            Sync();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            Sync();
            return _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        }

        set
        {
            Sync();
            var shift = value - (_anchoredPosition + (_sizeDelta * (Vector2.One - _pivot)));
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            Sync();
        }
    }

    /// <summary>The rectangle in the node's local space, the pivot at the origin.</summary>
    public RectF Rect
    {
        get
        {
            Sync();
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along one axis, keeping the anchors (the size offset absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        Sync();
        var parent = ParentRect?._rect.Size ?? Vector2.Zero;
        var i = (int)axis;
        var d = _sizeDelta;
        var span = i == 0 ? parent.X * (_anchorMax.X - _anchorMin.X) : parent.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0)
        {
            d.X = size - span;
        }
        else
        {
            d.Y = size - span;
        }

        _sizeDelta = d;
        Sync();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        var r = Rect;
        var m = Node.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Axis-aligned world rectangle around the corners, lower-left to upper-right.</summary>
    public RectF GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Min(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[1].X, c[1].Y)), Vector2.Max(new Vector2(c[2].X, c[2].Y), new Vector2(c[3].X, c[3].Y)));
        return RectF.FromMinMax(min, max);
    }

    internal RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    /// <summary>Brings this rectangle and its ancestors up to date.</summary>
    internal void Sync()
    {
        if (IsDestroyed || _node is null)
        {
            return;
        }

        var parent = ParentRect;
        parent?.Sync();
        SyncWithParent(parent);
    }

    /// <summary>Updates this rectangle from an up-to-date parent (the draw walk goes top-down).</summary>
    internal void SyncWithParent(RectTransform? parent)
    {
        if (parent is null)
        {
            if (Node.GetComponent<Canvas>() is { } canvas)
            {
                canvas.DriveRootRect(this);
            }

            _rect = new RectF(-_pivot.X * _sizeDelta.X, -_pivot.Y * _sizeDelta.Y, _sizeDelta.X, _sizeDelta.Y);
            return;
        }

        var local = Node.LocalPosition;
        var pr = parent._rect;
        var anchorRef = pr.Min + (pr.Size * (_anchorMin + ((_anchorMax - _anchorMin) * _pivot)));
        if (_hasWritten && (local.X != _written.X || local.Y != _written.Y))
        {
            // Someone moved the node directly: keep the move.
            _anchoredPosition = new Vector2(local.X, local.Y) - anchorRef;
        }

        var size = (pr.Size * (_anchorMax - _anchorMin)) + _sizeDelta;
        _rect = new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var pos = anchorRef + _anchoredPosition;
        if (pos.X != local.X || pos.Y != local.Y)
        {
            Node.LocalPosition = new Vector3(pos, local.Z);
        }

        _written = pos;
        _hasWritten = true;
    }

    /// <summary>Set by a root canvas: its size, with the pivot at the centre and no anchored span.</summary>
    internal void SetRootSize(Vector2 size)
    {
        _anchorMin = _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _hasWritten = false;
    }
}
