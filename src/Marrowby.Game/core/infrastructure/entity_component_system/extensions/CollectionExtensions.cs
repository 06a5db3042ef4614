/*
 * Applies a callback to the first element an enumerator yields and ignores the rest, for hash sets
 * and entity groups alike. The order is not chosen here, so the result is only predictable when
 * there is one element at most.
 */
using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Extensions;

/// <summary>Reading the single entity of a set or group, with a default when there is none.</summary>
public static class CollectionExtensions
{
    /// <summary>
    /// Does nothing on an empty set. The enumerator is not advanced after the callback, so the
    /// callback may change the set.
    /// </summary>
    public static void EvaluateFirst<T>(this HashSet<T> entities, Action<T> evaluator)
    {
        using var enumerator = entities.GetEnumerator();
        if (enumerator.MoveNext())
            evaluator(enumerator.Current);
    }

    public static void EvaluateFirst<T>(this IGroup<T> group, Action<T> evaluator) where T : class, IEntity
    {
        using var enumerator = group.GetEnumerator();
        if (enumerator.MoveNext())
            evaluator(enumerator.Current);
    }

    /// <summary>
    /// An empty set gives default, which for a value type such as int is 0 and not null, the same
    /// as a callback that returned 0.
    /// </summary>
    public static TResult? EvaluateFirst<TResult, T>(this HashSet<T> entities, Func<T, TResult> evaluator)
    {
        using var enumerator = entities.GetEnumerator();
        return enumerator.MoveNext() ? evaluator(enumerator.Current) : default;
    }

    public static TResult? EvaluateFirst<TResult, T>(this IGroup<T> group, Func<T, TResult> evaluator) where T : class, IEntity
    {
        using var enumerator = group.GetEnumerator();
        return enumerator.MoveNext() ? evaluator(enumerator.Current) : default;
    }
}
