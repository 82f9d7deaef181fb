namespace StarlightDice.Engine;

/// <summary>A named tree of root nodes. Only loaded scenes are active, updated and drawn.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = [];

    internal Scene(string name, bool isLoaded, bool isPersistent = false)
    {
        Name = name;
        IsLoaded = isLoaded;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The holder of objects that survive scene switches.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<Node> Roots => RootList;

    internal void AddRoot(Node node)
    {
        node._scene = this;
        RootList.Add(node);
    }

    internal void RemoveRoot(Node node) => RootList.Remove(node);

    internal int IndexOfRoot(Node node) => RootList.IndexOf(node);

    /// <summary>Every node of the scene, depth first.</summary>
    public IEnumerable<Node> AllNodes()
    {
        var stack = new Stack<Node>();
        for (var i = RootList.Count - 1; i >= 0; i--)
        {
            stack.Push(RootList[i]);
        }

        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (var i = node.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(node.GetChild(i));
            }
        }
    }

    public override string ToString() => $"Scene '{Name}'";
}
