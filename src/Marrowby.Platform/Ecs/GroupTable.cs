using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marrowby.Platform.Ecs;

/// <summary>
/// The groups a context must revisit when one component index changes, filed so that groups which cannot
/// be affected are never looked at. Each group whose matcher requires some other index (its pivot) sits in
/// the bucket of that pivot: an entity without the pivot neither matches the group nor (since every change
/// of the pivot updated the group) is a member of it, so only the buckets of pivots the entity holds are
/// visited, found with one AND per mask word. Groups without a usable pivot are always visited.
/// </summary>
internal sealed class GroupTable<TEntity> where TEntity : Entity
{
    private readonly int index;
    private readonly List<(Group<TEntity> group, int pivot)> entries = new();
    private readonly Dictionary<int, int> pivotUse = new();
    private Group<TEntity>[] always = [];
    private int[] words = [];
    private ulong[] bits = [];
    private int[] firstBucket = [];
    private Group<TEntity>[][] buckets = [];
    private Group<TEntity>[] scratch = [];

    // When every group of the table has a pivot and the pivots share one mask word: that word and its pivot bits,
    // for the inlined test that skips Collect for an entity holding none of the pivots.
    private int onlyWord = -1;
    private ulong onlyBits;

    /// <param name="index">the component index whose changes this table answers</param>
    public GroupTable(int index) => this.index = index;

    public void Add(Group<TEntity> group)
    {
        var pivot = -1;
        if (group.matcher is Matcher<TEntity> matcher)
        {
            // Spread the groups over as many pivots as possible: the fewer groups share a bucket, the fewer
            // are visited for an entity that holds that pivot.
            var best = int.MaxValue;
            foreach (var candidate in matcher.allOfIndices)
            {
                if (candidate == index)
                    continue;
                var use = pivotUse.GetValueOrDefault(candidate);
                if (use < best)
                {
                    best = use;
                    pivot = candidate;
                }
            }
        }

        if (pivot >= 0)
            pivotUse[pivot] = pivotUse.GetValueOrDefault(pivot) + 1;
        entries.Add((group, pivot));
        Rebuild();
    }

    private void Rebuild()
    {
        always = entries.Where(e => e.pivot < 0).Select(e => e.group).ToArray();
        var byPivot = entries.Where(e => e.pivot >= 0).GroupBy(e => e.pivot).OrderBy(g => g.Key).ToArray();
        var wordList = byPivot.Select(g => g.Key >> 6).Distinct().ToArray();
        words = wordList;
        bits = new ulong[wordList.Length];
        firstBucket = new int[wordList.Length];
        buckets = new Group<TEntity>[byPivot.Length][];
        var b = 0;
        for (var k = 0; k < wordList.Length; k++)
        {
            firstBucket[k] = b;
            foreach (var pivotGroups in byPivot.Where(g => g.Key >> 6 == wordList[k]))
            {
                bits[k] |= 1UL << pivotGroups.Key;
                buckets[b++] = pivotGroups.Select(e => e.group).ToArray();
            }
        }

        scratch = new Group<TEntity>[entries.Count];
        onlyWord = always.Length == 0 && wordList.Length == 1 ? wordList[0] : -1;
        onlyBits = onlyWord >= 0 ? bits[0] : 0;
    }

    /// <summary>False when no group of the table can be affected for the entity whose mask row starts at
    /// <paramref name="offset"/> (it holds none of the pivots); true when <see cref="Collect"/> has to look.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayReach(ulong[] masks, int offset) => onlyWord < 0 || (masks[offset + onlyWord] & onlyBits) != 0;

    /// <summary>The groups that may be affected for the entity whose mask row starts at <paramref name="offset"/>,
    /// in the order they were created. The array is this table's own (and may be overwritten by the next call): read it,
    /// never change it.</summary>
    public Group<TEntity>[] Collect(ulong[] masks, int offset, out int count)
    {
        // Most changes reach one bucket (or only the always-visited groups): that array is already in creation
        // order and is handed out as it is, without copying. Callers only read it.
        Group<TEntity>[]? single = always.Length > 0 ? always : null;
        var sources = single is null ? 0 : 1;
        var w0 = words;
        for (var k = 0; k < w0.Length && sources < 2; k++)
        {
            var wordBits = bits[k];
            var hits = masks[offset + w0[k]] & wordBits;
            while (hits != 0 && sources < 2)
            {
                var bit = BitOperations.TrailingZeroCount(hits);
                single = buckets[firstBucket[k] + BitOperations.PopCount(wordBits & ((1UL << bit) - 1))];
                sources++;
                hits &= hits - 1;
            }
        }

        if (sources < 2)
        {
            count = single?.Length ?? 0;
            return single ?? always;
        }

        var result = scratch;
        var n = 0;
        foreach (var group in always)
            result[n++] = group;

        var w = words;
        for (var k = 0; k < w.Length; k++)
        {
            var wordBits = bits[k];
            var hits = masks[offset + w[k]] & wordBits;
            while (hits != 0)
            {
                var bit = BitOperations.TrailingZeroCount(hits);
                var bucket = buckets[firstBucket[k] + BitOperations.PopCount(wordBits & ((1UL << bit) - 1))];
                foreach (var group in bucket)
                    result[n++] = group;
                hits &= hits - 1;
            }
        }

        if (n > 1)
            SortByCreation(result, n);
        count = n;
        return result;
    }

    private static void SortByCreation(Group<TEntity>[] groups, int n)
    {
        for (var i = 1; i < n; i++)
        {
            var group = groups[i];
            var j = i - 1;
            while (j >= 0 && groups[j].order > group.order)
            {
                groups[j + 1] = groups[j];
                j--;
            }

            groups[j + 1] = group;
        }
    }
}
