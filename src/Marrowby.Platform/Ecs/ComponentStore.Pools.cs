using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

/// <summary>
/// The component pools of a store. The public pools are <see cref="Stack{T}"/>s of <see cref="IComponent"/>, and every
/// push into one pays a type check (its array's element type is an interface). Until someone outside asks for the
/// stacks, a context's components are given back into spares of its own instead: an array of one-field structs per
/// index, which stores without a check. The first time the stacks are handed out (<see cref="HandOutPools"/>), every
/// spare moves onto its stack in the order it was given back, and from then on the stacks are used as they are, so a
/// held stack always shows what was given back to it. Either way the last component given back is the first taken.
/// </summary>
internal sealed partial class ComponentStore
{
    private Spare?[]? spares;

    /// <summary>Set once the stacks were handed out (or the store was made with a caller's stacks).</summary>
    private bool poolsHandedOut;

    /// <summary>The public stacks, brought up to date and used directly from now on.</summary>
    internal Stack<IComponent>[] HandOutPools()
    {
        if (!poolsHandedOut)
        {
            poolsHandedOut = true;
            if (spares != null)
            {
                for (var index = 0; index < spares.Length; index++)
                {
                    // An index that ever had a spare gets its stack, as it would have had without the spares.
                    if (spares[index] is not { } spare)
                        continue;
                    var pool = pools[index] ??= new Stack<IComponent>();
                    for (var i = 0; i < spare.count; i++)
                        pool.Push(spare.items[i].component!);
                }

                spares = null;
            }
        }

        return pools;
    }

    /// <summary>Puts a component the entity no longer holds back into the pool of <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void GiveBack(int index, IComponent component)
    {
        if (spares?[index] is { } spare && spare.count < spare.items.Length)
            spare.items[spare.count++].component = component;
        else
            GiveBackSlow(index, component);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GiveBackSlow(int index, IComponent component)
    {
        if (poolsHandedOut)
        {
            (pools[index] ??= new Stack<IComponent>()).Push(component);
            return;
        }

        spares ??= new Spare[totalComponents];
        var spare = spares[index] ??= new Spare();
        if (spare.count == spare.items.Length)
            Array.Resize(ref spare.items, Math.Max(16, spare.items.Length * 2));
        spare.items[spare.count++].component = component;
    }

    /// <summary>The last component given back to the pool of <paramref name="index"/>, taken out; null when it is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal IComponent? Take(int index)
    {
        if (spares?[index] is { count: > 0 } spare)
        {
            ref var slot = ref spare.items[--spare.count];
            var component = slot.component;
            slot.component = null;
            return component;
        }

        return TakeFromStack(index);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private IComponent? TakeFromStack(int index) => pools[index] is { Count: > 0 } pool ? pool.Pop() : null;

    /// <summary>Empties the pool of <paramref name="index"/>, or every pool.</summary>
    internal void ClearPool(int index)
    {
        if (spares?[index] is { } spare)
        {
            Array.Clear(spare.items, 0, spare.count);
            spare.count = 0;
        }

        pools[index]?.Clear();
    }

    internal void ClearPools()
    {
        for (var index = 0; index < pools.Length; index++)
            ClearPool(index);
    }

    private sealed class Spare
    {
        internal Item[] items = new Item[16];
        internal int count;
    }

    /// <summary>One pooled component; an array of these takes stores without the check an interface array needs.</summary>
    private struct Item
    {
        internal IComponent? component;
    }
}
