namespace Marrowby.Platform.Ecs;

/// <summary>
/// Fresh component instances of one index, constructed in batches so that instances of the same type sit next
/// to each other in memory in the order they are handed out. Walking a group in creation order then reads
/// neighbouring objects instead of objects scattered between everything else allocated while the entities were
/// made. The reserve only ever holds instances it constructed itself and never handed out; it sits behind the
/// index's pool (a pooled instance always comes back first) and does not show in any pool or count.
/// </summary>
internal abstract class ComponentReserve
{
    /// <summary>First batch of an index; each refill doubles it up to <see cref="MaxBatch"/>, so a rarely used
    /// index keeps only a few spare instances.</summary>
    internal const int FirstBatch = 16;

    internal const int MaxBatch = 256;

    internal abstract Type type { get; }

    /// <summary>For the untyped path, once <see cref="type"/> is known to be the requested one.</summary>
    internal abstract object TakeObject();
}

internal sealed class ComponentReserve<T> : ComponentReserve where T : new()
{
    private T[] items = [];
    private int next;

    internal override Type type => typeof(T);

    internal T Take()
    {
        if (next == items.Length)
            Refill();
        var item = items[next];
        items[next++] = default!;
        return item;
    }

    internal override object TakeObject() => Take()!;

    private void Refill()
    {
        var batch = items.Length == 0 ? FirstBatch : Math.Min(items.Length * 2, MaxBatch);
        if (batch != items.Length)
            items = new T[batch];
        next = batch; // a throwing constructor leaves the reserve empty, not half full of nulls
        for (var i = 0; i < items.Length; i++)
            items[i] = new T();
        next = 0;
    }
}
