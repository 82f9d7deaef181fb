using System.Numerics;

namespace StarlightDice.Engine;

/// <summary>
/// A scene object: a node of a scene's tree with a name, tag, layer, active flag, local placement
/// (position, Euler rotation in degrees, scale) and components. World placement is derived from the parents.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    internal Scene? _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private bool _destroyed;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Creates a node under <paramref name="parent"/>, or as a root of the scene being built or the active scene.</summary>
    public Node(string name, Node? parent = null)
    {
        Name = name ?? string.Empty;
        if (parent is not null)
        {
            parent.AttachChild(this, parent._children.Count);
            _parent = parent;
            _activeInHierarchy = parent._activeInHierarchy;
        }
        else
        {
            var scene = SceneManager.SceneForNewRoots();
            scene.AddRoot(this);
            _activeInHierarchy = scene.IsLoaded;
        }
    }

    internal Node(string name, Scene scene)
    {
        Name = name ?? string.Empty;
        scene.AddRoot(this);
        _activeInHierarchy = scene.IsLoaded;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index (0–31); cameras and pick rays choose by layer.</summary>
    public int Layer { get; set; }

    /// <summary>Hidden from object listings (on-demand managers).</summary>
    public bool HiddenFromListing { get; set; }

    public Node? Parent => _parent;

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    public int SiblingIndex => _parent is not null ? _parent._children.IndexOf(this) : Scene?.IndexOfRoot(this) ?? -1;

    public IReadOnlyList<Component> Components => _components;

    public Node Root => _parent is null ? this : _parent.Root;

    /// <summary>The scene this node belongs to (its root's scene); none for a destroyed node.</summary>
    public Scene? Scene => Root._scene;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed => _destroyed;

    /// <summary>Survives scene switches (its root was marked persistent).</summary>
    public bool IsPersistent => Scene is { IsPersistent: true };

    // ---- placement ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Local rotation as Euler degrees (x, y, z), applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            _localRotation = EulerMath.ToQuaternion(value);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEuler = EulerMath.ToEuler(_localRotation);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local to world transform (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    /// <summary>
    /// World to local transform, the inverse of <see cref="LocalToWorld"/>. Where an axis is scaled to 0 (a popup
    /// opening from nothing, a list item flattened in depth) that axis maps to 0 instead of the whole result
    /// becoming NaN.
    /// </summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (Matrix4x4.Invert(LocalToWorld, out var inverse))
            {
                return inverse;
            }

            var local = Matrix4x4.CreateTranslation(-_localPosition)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_localRotation))
                * Matrix4x4.CreateScale(InverseOrZero(_localScale.X), InverseOrZero(_localScale.Y), InverseOrZero(_localScale.Z));
            return _parent is null ? local : _parent.WorldToLocal * local;
        }
    }

    private static float InverseOrZero(float scale) => scale == 0 ? 0 : 1 / scale;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent is null)
            {
                _localPosition = value;
                return;
            }

            _localPosition = Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEuler : EulerMath.ToEuler(Rotation);
        set
        {
            if (_parent is null)
            {
                LocalEulerAngles = value;
            }
            else
            {
                Rotation = EulerMath.ToQuaternion(value);
            }
        }
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        return Vector3.Transform(world, WorldToLocal);
    }

    // ---- hierarchy ----

    /// <summary>Moves this node under <paramref name="parent"/> (none = root of its scene), by default keeping its world placement.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        parent?.ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent) && (parent is not null || _scene is not null))
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var scene = Scene;

        Detach();
        if (parent is not null)
        {
            parent.AttachChild(this, parent._children.Count);
            _parent = parent;
        }
        else
        {
            (scene ?? SceneManager.SceneForNewRoots()).AddRoot(this);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }

        UpdateActiveInHierarchy();
    }

    /// <summary>Moves this node to a sibling position (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children ?? _scene?.RootList;
        if (list is null)
        {
            return;
        }

        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/Title").</summary>
    public Node? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Node other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, other))
            {
                return true;
            }
        }

        return false;
    }

    // ---- activity ----

    /// <summary>Activates or deactivates this node. Deactivation runs disable hooks and stops the routines below it.</summary>
    public void SetActive(bool active)
    {
        if (_destroyed || _activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    internal void UpdateActiveInHierarchy()
    {
        if (_destroyed)
        {
            return;
        }

        var active = _activeSelf && (_parent is not null ? _parent._activeInHierarchy : _scene is { IsLoaded: true });
        if (active == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = active;
        if (active)
        {
            foreach (var c in _components.ToArray())
            {
                if (!c._destroyed && _activeInHierarchy)
                {
                    Wake(c);
                }
            }
        }
        else
        {
            foreach (var c in _components.ToArray())
            {
                EngineState.Routines.StopAll(c);
                if (c._enabledCalled)
                {
                    c._enabledCalled = false;
                    c.InvokeOnDisable();
                }
            }
        }

        foreach (var child in _children.ToArray())
        {
            if (ReferenceEquals(child._parent, this))
            {
                child.UpdateActiveInHierarchy();
            }
        }
    }

    /// <summary>
    /// Activates a whole tree that was built asleep (a loaded scene, a fresh clone): first every node's active
    /// state is set, then the hooks run node by node, so that a creation hook already sees its whole tree active.
    /// </summary>
    internal void WakeTree()
    {
        var woken = new List<Node>();
        MarkActiveSilently(woken);
        WakeNodes(woken);
    }

    internal void MarkActiveForLoad(List<Node> woken) => MarkActiveSilently(woken);

    internal static void WakeNodes(List<Node> woken)
    {
        foreach (var node in woken)
        {
            foreach (var c in node._components.ToArray())
            {
                if (!c._destroyed && node._activeInHierarchy)
                {
                    node.Wake(c);
                }
            }
        }
    }

    private void MarkActiveSilently(List<Node> woken)
    {
        var active = _activeSelf && (_parent is not null ? _parent._activeInHierarchy : _scene is { IsLoaded: true });
        if (!active || _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = true;
        woken.Add(this);
        foreach (var child in _children)
        {
            child.MarkActiveSilently(woken);
        }
    }

    /// <summary>Runs the creation hook if it has not run, then the enable hook if enabled, and queues the start hook.</summary>
    private void Wake(Component c)
    {
        if (!c._awoken)
        {
            c._awoken = true;
            EngineState.Components.Add(c);
            c.InvokeAwake();
        }

        if (c.IsActiveAndEnabled && !c._enabledCalled)
        {
            c._enabledCalled = true;
            c.InvokeOnEnable();
            if (!c._started && c.IsActiveAndEnabled)
            {
                EngineState.Components.QueueStart(c);
            }
        }
    }

    internal void RefreshComponentState(Component c)
    {
        if (c.IsActiveAndEnabled)
        {
            Wake(c);
        }
        else if (c._enabledCalled)
        {
            c._enabledCalled = false;
            c.InvokeOnDisable();
        }
    }

    // ---- components ----

    /// <summary>Adds a component; on an active node its creation and enable hooks run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component made by the caller.</summary>
    public Component AddComponent(Component component)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(component);
        if (component._node is not null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} already sits on '{component._node.Name}'.");
        }

        component._node = this;
        _components.Add(component);
        if (_activeInHierarchy)
        {
            Wake(component);
        }

        return component;
    }

    /// <summary>The first live component of type T (or derived) on this node.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this node's live components of type T; allocates nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _components.Count; i++)
        {
            if (!_components[i]._destroyed && _components[i] is T t)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of type T on this node or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the components of type T on this node and its
    /// descendants, depth first; allocates nothing once the list has room. For per-frame code.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        for (var i = 0; i < _components.Count; i++)
        {
            if (!_components[i]._destroyed && _components[i] is T t)
            {
                list.Add(t);
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p is not null; p = p._parent)
        {
            var c = p.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    internal void RemoveComponent(Component c)
    {
        if (c._destroyed)
        {
            return;
        }

        EngineState.Routines.StopAll(c);
        if (c._enabledCalled)
        {
            c._enabledCalled = false;
            c.InvokeOnDisable();
        }

        c._destroyed = true;
        if (c._awoken)
        {
            c.InvokeOnDestroy();
        }

        EngineState.Components.Remove(c);
        _components.Remove(c);
    }

    // ---- creation and destruction ----

    /// <summary>Destroys a node with its children and components; destroy hooks run inside this call. None is ignored.</summary>
    public static void Destroy(Node? node)
    {
        if (node is null || node._destroyed)
        {
            return;
        }

        if (node._activeInHierarchy)
        {
            node._activeSelf = false;
            node.UpdateActiveInHierarchy();
        }

        node.DestroyTree();
        node.Detach();
    }

    private void DestroyTree()
    {
        _destroyed = true;
        foreach (var c in _components.ToArray())
        {
            EngineState.Routines.StopAll(c);
            c._destroyed = true;
            if (c._awoken)
            {
                c.InvokeOnDestroy();
            }

            EngineState.Components.Remove(c);
        }

        foreach (var child in _children.ToArray())
        {
            child.DestroyTree();
        }
    }

    /// <summary>Clones a template (or any node): the node tree and components deep-copied, references inside remapped.</summary>
    public static Node Instantiate(Node template, Node? parent = null) => Cloner.Clone(template, parent);

    private void AttachChild(Node child, int index) => _children.Insert(index, child);

    private void Detach()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            _scene?.RemoveRoot(this);
        }

        _scene = null;
    }

    internal void ThrowIfDestroyed()
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        }
    }

    /// <summary>Places a fresh clone under its parent keeping the template's local placement, then wakes it.</summary>
    internal void SetParentForClone(Node parent)
    {
        parent.ThrowIfDestroyed();
        parent.AttachChild(this, parent._children.Count);
        _parent = parent;
        WakeTree();
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void CopyPlacementFrom(Node other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localEuler = other._localEuler;
        _localScale = other._localScale;
    }

    public override string ToString() => $"Node '{Name}'";
}
