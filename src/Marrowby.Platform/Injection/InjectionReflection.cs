using System.Collections.Concurrent;
using System.Reflection;

namespace Marrowby.Platform.Injection;

/// <summary>Cached reflection over constructors, injection methods and collection types.</summary>
internal static class InjectionReflection
{
    public const string InjectionMethodName = "Construct";

    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> constructors = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo[]> injectionMethods = new();

    /// <summary>The public constructor to use: the only one, or the one with the most parameters (first declared wins a tie).</summary>
    public static ConstructorInfo? Constructor(Type type) => constructors.GetOrAdd(type, static t =>
    {
        ConstructorInfo? best = null;
        foreach (var candidate in t.GetConstructors(BindingFlags.Public | BindingFlags.Instance)
                     .OrderBy(c => c.MetadataToken))
        {
            if (best == null || candidate.GetParameters().Length > best.GetParameters().Length)
                best = candidate;
        }

        return best;
    });

    /// <summary>
    /// Every instance method named <c>Construct</c> along the class chain, base class first, declaration order within a
    /// class. A virtual method overridden further down is called once, at the level of its last override.
    /// </summary>
    public static MethodInfo[] InjectionMethods(Type type) => injectionMethods.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var current = t; current != null && current != typeof(object); current = current.BaseType)
            chain.Add(current);
        chain.Reverse();

        var declared = new List<MethodInfo>();
        foreach (var level in chain)
        {
            declared.AddRange(level
                .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                            BindingFlags.DeclaredOnly)
                .Where(m => m.Name == InjectionMethodName && !m.IsGenericMethodDefinition)
                .OrderBy(m => m.MetadataToken));
        }

        var lastOverride = new Dictionary<MethodInfo, MethodInfo>();
        foreach (var method in declared)
            lastOverride[method.GetBaseDefinition()] = method;

        return declared.Where(m => lastOverride[m.GetBaseDefinition()] == m).ToArray();
    });

    public enum CollectionShape
    {
        None,
        Array,
        List,
    }

    /// <summary>Whether a requested type is a collection of bindings: <c>T[]</c>, <c>List&lt;T&gt;</c> or one of the read-only/sequence interfaces.</summary>
    public static CollectionShape Collection(Type type, out Type element)
    {
        element = typeof(object);
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return CollectionShape.None;
            element = type.GetElementType()!;
            return CollectionShape.Array;
        }

        if (!type.IsGenericType) return CollectionShape.None;
        var definition = type.GetGenericTypeDefinition();
        element = type.GetGenericArguments()[0];
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>))
            return CollectionShape.List;
        if (definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>) ||
            definition == typeof(IReadOnlyCollection<>))
            return CollectionShape.Array;
        return CollectionShape.None;
    }
}
