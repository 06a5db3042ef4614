/*
 * Copies a SceneObject tree together with its components and redirects references inside the copy.
 * Cloning.InstantiateWithMap first builds the whole tree through CloneTree, which records each
 * original and its clone in a CloneMap. Only then do the components remap their references, the
 * optional callback run and the objects leave construction for Lifecycle.RefreshTree. References
 * to objects outside the template are kept, so clones share those with it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Marrowby.Platform.Engine;

/// <summary>Maps the objects and components of a template tree to their clones during instantiation.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Caches the reflection result per runtime type for all maps; the concurrent dictionary allows
    /// instantiation from several threads to share it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    /// <summary>
    /// Keys are compared by reference, so an Equals override on an engine object can't make two
    /// originals share an entry.
    /// </summary>
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject clone) => map[original] = clone;

    /// <summary>The clone of <paramref name="original"/> when it belongs to the cloned tree; otherwise the original itself.</summary>
    public T Remap<T>(T original) where T : EngineObject =>
        map.TryGetValue(original, out var clone) ? (T)clone : original;

    public bool TryGetClone(EngineObject original, out EngineObject clone) => map.TryGetValue(original, out clone!);

    /// <summary>
    /// Points every field of <paramref name="component"/> below <see cref="Component"/> that refers into the template tree
    /// at the clone. Array and list fields get fresh copies with remapped elements, and dictionary, set and queue fields
    /// fresh copies of their contents, so clones never share them with the template (a clone that filled a dictionary
    /// its template made would otherwise fill it for every later clone too).
    /// </summary>
    public void RemapFields(Component component)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    continue;
                case EngineObject obj:
                    if (map.TryGetValue(obj, out var clone))
                        field.SetValue(component, clone);
                    break;
                // Arrays of higher rank fall to the default case, where CopyCollection returns
                // null, and the field keeps the template's array.
                case Array array when array.Rank == 1:
                    field.SetValue(component, CopyArray(array));
                    break;
                // Matches List<T> exactly. Other list types, including classes derived from it,
                // are not copied by any case and stay shared.
                case IList list when IsGenericList(value.GetType()):
                    field.SetValue(component, CopyList(list));
                    break;
                default:
                    if (CopyCollection(value) is { } copy)
                        field.SetValue(component, copy);
                    break;
            }
        }
    }

    /// <summary>
    /// The shallow Clone keeps the element type and all values; only elements found in the map are
    /// then replaced. A collection held as an element is not copied in turn.
    /// </summary>
    private Array CopyArray(Array source)
    {
        var copy = (Array)source.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            if (copy.GetValue(i) is EngineObject obj && map.TryGetValue(obj, out var clone))
                copy.SetValue(clone, i);
        }
        return copy;
    }

    private IList CopyList(IList source)
    {
        // The constructor argument is a capacity, so the new list starts empty and is filled in
        // source order.
        var copy = (IList)Activator.CreateInstance(source.GetType(), source.Count)!;
        foreach (var item in source)
            copy.Add(item is EngineObject obj && map.TryGetValue(obj, out var clone) ? clone : item);
        return copy;
    }

    /// <summary>A fresh dictionary, set or queue holding what <paramref name="source"/> holds (with its comparer); null for anything else.</summary>
    private static object? CopyCollection(object source)
    {
        // Entries are carried over as they are, without a look at the map, so engine objects used
        // as keys, values or elements are not remapped.
        var type = source.GetType();
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>))
        {
            // Passing the comparer on keeps lookups working alike, for example in a dictionary
            // that ignores case. The contents type differs because Dictionary's constructor takes
            // IDictionary and HashSet's takes IEnumerable; the first generic argument is the key
            // or element type the comparer works on.
            var comparer = type.GetProperty("Comparer")!.GetValue(source);
            var contents = definition == typeof(Dictionary<,>)
                ? typeof(IDictionary<,>).MakeGenericType(type.GetGenericArguments())
                : typeof(IEnumerable<>).MakeGenericType(type.GetGenericArguments());
            var comparerType = typeof(IEqualityComparer<>).MakeGenericType(type.GetGenericArguments()[0]);
            return type.GetConstructor([contents, comparerType])!.Invoke([source, comparer]);
        }

        if (definition == typeof(Queue<>))
            return type.GetConstructor([typeof(IEnumerable<>).MakeGenericType(type.GetGenericArguments())])!.Invoke([source]);
        return null;
    }

    private static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the hierarchy level by level because GetFields on a derived type leaves out
        // private fields of its base classes. It stops at Behaviour or Component, whose own fields
        // must not be rewritten here.
        for (var current = t; current is not null && current != typeof(Behaviour) && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields of reference type stay in, as they often hold collections that
                // need a copy. Readonly structs can go, since no case in RemapFields rewrites a
                // struct.
                if (!f.IsInitOnly || !f.FieldType.IsValueType)
                    fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

internal static class Cloning
{
    public const string CloneSuffix = "(Clone)";

    /// <summary>
    /// CloneTree maps the template first, so remapping it yields the root of the new tree.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose, Action<SceneObject>? beforeAwake) =>
        InstantiateWithMap(template, parent, pose, beforeAwake).Remap(template);

    public static CloneMap InstantiateWithMap(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose, Action<SceneObject>? beforeAwake)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed)
            throw new ArgumentException("Can't instantiate a destroyed object.", nameof(template));
        var registry = parent?.SceneObject.Registry ?? EngineLoop.Current.Scenes;
        // With a parent no scene is chosen here; the root is attached through SetParent instead.
        var scene = parent is null ? registry.ActiveScene : null;

        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Clone)>();
        var root = CloneTree(template, scene, map, pairs);
        root.Name = template.Name + CloneSuffix;
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        if (pose is { } p)
            root.Transform.SetPositionAndRotation(p.Position, p.Rotation);

        // Needs the finished map, because a component may refer to an object cloned after it. A
        // failure is logged per component, so the remaining ones are still remapped.
        foreach (var (_, clone) in pairs)
        {
            try
            {
                clone.RemapReferences(map);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }

        // Gives the caller a chance to set up the clone while it is still under construction. If
        // that throws, the partly built tree is destroyed before the exception goes on, so it
        // isn't left behind.
        if (beforeAwake is not null)
        {
            try
            {
                beforeAwake(root);
            }
            catch
            {
                EngineObject.DestroyImmediate(root);
                throw;
            }
        }

        var objects = Lifecycle.PreOrder(root);
        // Clears the flag on all listed objects before the refresh, so RefreshTree doesn't meet a
        // tree that is still partly under construction.
        foreach (var so in objects)
            so.underConstruction = false;
        Lifecycle.RefreshTree(root);
        return map;
    }

    private static SceneObject CloneTree(SceneObject original, Scene? scene, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(original.Name, scene, underConstruction: true)
        {
            Tag = original.Tag,
            Layer = original.Layer,
        };
        if (!original.activeSelf)
            copy.SetActive(false);
        copy.Transform.CopyLocalPose(original.Transform);
        map.Add(original, copy);
        // Mapped by hand because the component loop skips transforms: the new SceneObject already
        // has its own.
        map.Add(original.Transform, copy.Transform);

        foreach (var component in original.ComponentList)
        {
            if (component is Transform || component.destroyed)
                continue;
            var clone = component.CloneComponent();
            // Returning the same object would attach one component to two scene objects, and
            // another type would break the cast in CloneMap.Remap.
            if (ReferenceEquals(clone, component) || clone.GetType() != component.GetType())
                throw new InvalidOperationException($"{component.GetType().Name}.CloneComponent must return a new object of its own type.");
            clone.ResetForClone();
            copy.AttachComponent(clone);
            map.Add(component, clone);
            pairs.Add((component, clone));
        }

        foreach (var child in original.Transform.ChildList)
        {
            // Children get no scene of their own and are attached to the copied parent, with false
            // passed as at the root. Recursing in list order keeps the siblings in the template's
            // order.
            var childCopy = CloneTree(child.SceneObject, null, map, pairs);
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }
}
