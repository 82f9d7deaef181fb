using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Shell;

/// <summary>
/// The one object pool. Objects on screen that come and go are clones of templates handed out here and handed
/// back instead of destroyed. Free clones wait inactive under the pool's own node, first in, first out, per template.
/// </summary>
public sealed class ObjectGenerator : ComponentSingleton<ObjectGenerator>
{
    /// <summary>Handed out and not yet returned, in the order handed out.</summary>
    public readonly List<Node> currentActivatedObjects = [];

    /// <summary>Every clone the pool made, with its template; never shrinks.</summary>
    public readonly Dictionary<Node, Node> activedObjectList = new(ReferenceEqualityComparer.Instance);

    /// <summary>Free clones per template.</summary>
    public readonly Dictionary<Node, Queue<Node>> unActiveObjectList = new(ReferenceEqualityComparer.Instance);

    public Node? GenerateObject(Node? template, Node? parent)
    {
        if (template is null || template.IsDestroyed)
        {
            return null;
        }

        // Fail before a free clone leaves its queue, so a bad call cannot lose it.
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"'{parent.Name}' has been destroyed; nothing can be handed out under it.");
        }

        Node clone;
        if (TakeFree(template) is { } free)
        {
            clone = free;
            // Whatever a template's animators keep while hidden, a clone handed out again starts from the beginning.
            Animator.RebindAll(clone);
            clone.SetParent(parent, worldPositionStays: true);
            if (parent is null)
            {
                // Unparented, it would stay in the pool's persistent scene and outlive the next switch.
                SceneManager.MoveToScene(clone, SceneManager.ActiveScene);
            }

            clone.SetActive(true);
        }
        else
        {
            // Made under its parent, so it wakes there: a UI clone that woke as a root of its own (a popup carries
            // its own canvas) would take the screen's rectangle for its anchors and lose its stretch.
            clone = Node.Instantiate(template, parent);
            clone.Position = Vector3.Zero;
            clone.Rotation = Quaternion.Identity;
            clone.Name = template.Name;
            activedObjectList.TryAdd(clone, template);
        }

        clone.LocalScale = template.LocalScale;
        clone.LocalPosition = Vector3.Zero;
        clone.Rotation = template.Rotation;
        currentActivatedObjects.Add(clone);
        return clone;
    }

    /// <summary>Hands out a clone and returns its component of type T; none when the template is none.</summary>
    public T? GenerateObject<T>(Node? template, Node? parent) where T : class
        => GenerateObject(template, parent)?.GetComponent<T>();

    /// <summary>Takes an object back. One the pool did not make is destroyed instead.</summary>
    public void UnActiveObject(Node? obj)
    {
        if (obj is null)
        {
            return;
        }

        if (obj.IsDestroyed)
        {
            // Destroyed while in use (with its parent, say): it counts as none, and must not be parked.
            currentActivatedObjects.Remove(obj);
            return;
        }

        var template = GetOriginObject(obj);
        if (template is null)
        {
            Node.Destroy(obj);
            return;
        }

        obj.SetActive(false);
        obj.SetParent(Node, worldPositionStays: true);
        if (!unActiveObjectList.TryGetValue(template, out var queue))
        {
            queue = new Queue<Node>();
            unActiveObjectList[template] = queue;
        }

        // No guard against a second return: callers return each object once.
        queue.Enqueue(obj);
        currentActivatedObjects.Remove(obj);
    }

    /// <summary>Makes sure at least <paramref name="generateCount"/> free clones of the template wait.</summary>
    public void GenerateInAdvance(Node template, int generateCount)
    {
        if (!unActiveObjectList.TryGetValue(template, out var queue))
        {
            queue = new Queue<Node>();
            unActiveObjectList[template] = queue;
        }

        // Clones destroyed while parked (with the pool's node, say) still sit in the queue; they are not free.
        var live = 0;
        foreach (var parked in queue)
        {
            if (!parked.IsDestroyed)
            {
                live++;
            }
        }

        if (live != queue.Count)
        {
            queue = new Queue<Node>(queue.Where(static n => !n.IsDestroyed));
            unActiveObjectList[template] = queue;
        }

        for (; live < generateCount; live++)
        {
            var clone = Node.Instantiate(template);
            clone.Position = Vector3.Zero;
            clone.Rotation = Quaternion.Identity;
            clone.Name = template.Name;
            activedObjectList.TryAdd(clone, template);
            UnActiveObject(clone);
        }
    }

    /// <summary>
    /// Takes back every handed-out object that is not persistent; done before a scene is replaced. Objects of a scene
    /// still being built in the background belong to the scene coming in, not to the one leaving, and stay.
    /// </summary>
    public void ReturnActivatingObjects()
    {
        foreach (var obj in currentActivatedObjects.ToArray())
        {
            if (!obj.IsPersistent && !IsInSceneBeingBuilt(obj))
            {
                UnActiveObject(obj);
            }
        }
    }

    private static bool IsInSceneBeingBuilt(Node obj) => !obj.IsDestroyed && obj.Scene is { IsLoaded: false, IsPersistent: false };

    /// <summary>The oldest free clone of the template that is still alive.</summary>
    private Node? TakeFree(Node template)
    {
        if (!unActiveObjectList.TryGetValue(template, out var queue))
        {
            return null;
        }

        while (queue.TryDequeue(out var clone))
        {
            if (!clone.IsDestroyed)
            {
                return clone;
            }
        }

        return null;
    }

    private Node? GetOriginObject(Node obj) => activedObjectList.GetValueOrDefault(obj);
}
