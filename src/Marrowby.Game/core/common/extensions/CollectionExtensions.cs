/*
 * Walks any sequence through a single enumerator, which is disposed even when the walk stops early
 * or throws.
 */
namespace Code.Common.Extensions;

public static class CollectionExtensions
{
    /// <summary>
    /// Compares with T's default equality and stops at the first match.
    /// </summary>
    public static bool Contains<T>(this IEnumerable<T> collection, T item)
    {
        var comparer = EqualityComparer<T>.Default;
        using var enumerator = collection.GetEnumerator();
        while (enumerator.MoveNext())
        {
            if (comparer.Equals(enumerator.Current, item))
                return true;
        }

        return false;
    }

    /// <summary>
    /// The enumerator is still open while action runs, so changing the collection there can break
    /// the walk.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T> collection, Action<T> action)
    {
        using var enumerator = collection.GetEnumerator();
        while (enumerator.MoveNext())
            action(enumerator.Current);
    }
}
