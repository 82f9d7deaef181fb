/*
 * Builds an independent copy of a node tree in three passes over one shared map from originals to
 * clones. The first creates the nodes and shallow component copies and fills the map, the second
 * rewrites the reference fields of each copied component through that map, and the third runs the
 * components' own clone hooks. The order matters: a field can only be redirected once its target's
 * clone is registered. The tree is assembled in a scene that is not loaded, then moved under the
 * given parent or into a scene as a new root.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace StarlightDice.Engine;

/// <summary>
/// Deep copy of a node tree. Components are copied field by field; fields that point at nodes or components
/// inside the template are remapped to their clones (also inside lists, arrays and dictionaries), delegates by
/// <see cref="CloneMap.MapDelegate{T}"/>'s rule, objects that know how to copy themselves for a clone
/// (<see cref="ICloneRemapped"/>: the button's click event) are copied so, and other collections are copied so
/// the clone never shares mutable lists with its template.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection over a component type is done once and its result reused by later clones,
    /// whichever thread asks first.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    /// <summary>
    /// MemberwiseClone is protected on object, so it is reached by reflection to copy an arbitrary
    /// instance.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>A field-by-field copy of any object.</summary>
    internal static object ShallowCopy(object value) => MemberwiseCloneMethod.Invoke(value, null)!;

    public static Node Clone(Node template, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        var map = new CloneMap();
        var staging = new Scene("Staging", isLoaded: false);
        var root = new Node(template.Name, staging);
        var components = new List<(Component Clone, Component Original)>();
        CopyInto(template, root, map, components);

        // Runs only after the whole tree is copied, because a component may refer to a sibling or
        // child that comes later in the walk.
        foreach (var (clone, _) in components)
        {
            RemapFields(clone, map);
        }

        // A separate loop, so a hook that reaches another cloned component finds its fields
        // already remapped. A hook that throws is logged and the remaining ones still run.
        foreach (var (clone, _) in components)
        {
            try
            {
                clone.OnCloned(map);
            }
            catch (Exception ex)
            {
                clone.LogHookError("OnCloned", ex);
            }
        }

        // Waking happens here, once the whole tree is in place, as a loaded scene wakes.
        staging.RemoveRoot(root);
        root._scene = null;
        if (parent is not null)
        {
            root.SetParentForClone(parent);
        }
        else
        {
            SceneManager.SceneForNewRoots().AddRoot(root);
            root.WakeTree();
        }

        return root;
    }

    private static void CopyInto(Node original, Node clone, CloneMap map, List<(Component, Component)> components)
    {
        map.Add(original, clone);
        clone.Tag = original.Tag;
        clone.Layer = original.Layer;
        clone.HiddenFromListing = original.HiddenFromListing;
        clone.SetActiveSelfSilently(original.ActiveSelf);
        clone.CopyPlacementFrom(original);
        foreach (var c in original.Components)
        {
            // Destroyed components and children get no map entry, so a field that refers to one
            // keeps the original reference.
            if (c.IsDestroyed)
            {
                continue;
            }

            // At this point the copy still shares its lists, delegates and node references with
            // the original; RemapFields separates them later.
            var copy = c.CloneShallow();
            map.Add(c, copy);
            clone.AddComponent(copy);
            components.Add((copy, c));
        }

        foreach (var child in original.Children)
        {
            if (child.IsDestroyed)
            {
                continue;
            }

            var childClone = new Node(child.Name, clone);
            CopyInto(child, childClone, map, components);
        }
    }

    private static void RemapFields(Component clone, CloneMap map)
    {
        foreach (var field in FieldsByType.GetOrAdd(clone.GetType(), CollectFields))
        {
            var value = field.GetValue(clone);
            if (value is null)
            {
                continue;
            }

            var copied = CopyValue(value, map);
            if (!ReferenceEquals(copied, value))
            {
                field.SetValue(clone, copied);
            }
        }
    }

    private static object CopyValue(object value, CloneMap map)
    {
        switch (value)
        {
            case Node or Component:
                return map.Map(value)!;
            case string:
                return value;
            case Delegate handler:
                return map.MapDelegate(handler)!;
            case ICloneRemapped own:
                return own.CopyForClone(map);
            // Elements are mapped one by one into a new array of the same element type: with a
            // inside the template and x outside, [a, x] becomes [clone of a, x].
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    var item = array.GetValue(i);
                    copy.SetValue(MapItem(item, map), i);
                }

                return copy;
            }

            // Primitive elements hold no references, so a plain array clone is enough.
            case Array array:
                return array.Clone();
            case IDictionary dict when value.GetType().IsGenericType && value.GetType().GetConstructor(Type.EmptyTypes) is not null:
            {
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry entry in dict)
                {
                    // Keys go through the map as well, so a dictionary keyed by template nodes can
                    // be looked up with their clones.
                    copy[MapItem(entry.Key, map)!] = MapItem(entry.Value, map);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetConstructor(Type.EmptyTypes) is not null:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                {
                    copy.Add(MapItem(item, map));
                }

                return copy;
            }

            default:
                return value;
        }
    }

    private static object? MapItem(object? item, CloneMap map) => item switch
    {
        Node or Component => map.Map(item),
        Delegate handler => map.MapDelegate(handler),
        _ => item,
    };

    private static FieldInfo[] CollectFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Walks up the base types one at a time, since GetFields on a derived type leaves out
        // private fields of its bases. Fields declared by Component itself or above it are not
        // collected.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain value types such as int or an enum are skipped. A generic struct such as
                // int? passes, but CopyValue hands back the same boxed value and the field is not
                // written.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                {
                    fields.Add(f);
                }
            }
        }

        return [.. fields];
    }
}

/// <summary>An object a component holds that copies itself for a clone of the component, remapping what it refers to.</summary>
public interface ICloneRemapped
{
    /// <summary>
    /// Called while fields are being remapped: the map is already complete, but other components'
    /// fields may still point at the template. The returned object replaces the one in the clone's
    /// field, and an exception here ends the whole clone, unlike one from OnCloned.
    /// </summary>
    object CopyForClone(CloneMap map);
}
