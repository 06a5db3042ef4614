/*
 * Decides whether an entity qualifies by the component indices it holds. A Matcher starts from the
 * static AllOf or AnyOf and is narrowed through interfaces that offer just the steps still open:
 * AllOf leads to AnyOf or NoneOf, AnyOf to NoneOf alone. The private constructor turns the three
 * index sets into MaskTerm words and a hash once, so matching only reads them. Matches passes an
 * Entity's bitmask to MaskTerm.Matches and questions other IEntity types through their index
 * queries.
 */
using System.Runtime.CompilerServices;
using System.Text;

namespace Marrowby.Platform.Ecs;

public interface IMatcher<TEntity> where TEntity : class, IEntity
{
    int[] indices { get; }

    bool Matches(TEntity entity);
}

public interface ICompoundMatcher<TEntity> : IMatcher<TEntity> where TEntity : class, IEntity
{
    int[] allOfIndices { get; }
    int[] anyOfIndices { get; }
    int[] noneOfIndices { get; }
    string[]? componentNames { get; set; }
}

public interface INoneOfMatcher<TEntity> : ICompoundMatcher<TEntity> where TEntity : class, IEntity
{
}

public interface IAnyOfMatcher<TEntity> : INoneOfMatcher<TEntity> where TEntity : class, IEntity
{
    INoneOfMatcher<TEntity> NoneOf(params int[] indices);

    INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers);
}

public interface IAllOfMatcher<TEntity> : IAnyOfMatcher<TEntity> where TEntity : class, IEntity
{
    IAnyOfMatcher<TEntity> AnyOf(params int[] indices);

    IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers);
}

/// <summary>One 64-bit word of a matcher's conditions.</summary>
internal readonly struct MaskTerm
{
    /// <summary>
    /// Position of this 64-bit word within the entity's mask, equal to component index &gt;&gt; 6;
    /// the three masks below hold bits of this word alone.
    /// </summary>
    public readonly int word;
    public readonly ulong all;
    public readonly ulong any;
    public readonly ulong none;

    public MaskTerm(int word, ulong all, ulong any, ulong none)
    {
        this.word = word;
        this.all = all;
        this.any = any;
        this.none = none;
    }

    /// <summary>
    /// Every term must satisfy its all and none bits, but the any bits count across terms, because
    /// one AnyOf set can span several words. AnyOf(3, 70) gives word 0 with bit 3 and word 1 with
    /// bit 6; an entity holding only 70 misses in the first term and still matches through the
    /// second.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Matches(ulong[] masks, int offset, int words, MaskTerm[] terms, bool needsAny)
    {
        var anyHit = !needsAny;
        for (var t = 0; t < terms.Length; t++)
        {
            ref readonly var term = ref terms[t];
            // A word past the entity's own reads as zero instead of running into whatever follows
            // in the array: required bits then fail, and excluded bits pass.
            var m = (uint)term.word < (uint)words ? masks[offset + term.word] : 0UL;
            if ((m & term.all) != term.all || (m & term.none) != 0)
                return false;
            if ((m & term.any) != 0)
                anyHit = true;
        }

        return anyHit;
    }

}

/// <summary>
/// Immutable statement of the components an entity must have all of, at least one of, and none of.
/// The three index sets are sorted and distinct; narrowing returns a new matcher. Matching an
/// <see cref="Entity"/> tests its component bitmask word by word.
/// </summary>
public sealed class Matcher<TEntity> : IAllOfMatcher<TEntity> where TEntity : class, IEntity
{
    private readonly int[] allOf;
    private readonly int[] anyOf;
    private readonly int[] noneOf;
    /// <summary>
    /// Sorted union of the three sets; it is what Merge reads when this matcher is passed to
    /// another one.
    /// </summary>
    private readonly int[] union;
    private readonly int hash;
    internal readonly MaskTerm[] terms;
    /// <summary>
    /// Cached ToString result; null means it has to be built again.
    /// </summary>
    private string? text;

    /// <summary>
    /// Expects sets that are already sorted and distinct, as Distinct and Merge return them,
    /// because Equals compares them element by element and the hash depends on their order.
    /// </summary>
    private Matcher(int[] allOf, int[] anyOf, int[] noneOf, string[]? componentNames)
    {
        this.allOf = allOf;
        this.anyOf = anyOf;
        this.noneOf = noneOf;
        this.componentNames = componentNames;
        union = Distinct(allOf, anyOf, noneOf);
        terms = BuildTerms(allOf, anyOf, noneOf);
        var h = new HashCode();
        foreach (var i in allOf) h.Add(i);
        // The markers -1 and -2 separate the sets in the hash input, so that AllOf(1) and AnyOf(1)
        // feed different sequences. They can't be mistaken for an index, since Distinct rejects
        // negatives.
        h.Add(-1);
        foreach (var i in anyOf) h.Add(i);
        h.Add(-2);
        foreach (var i in noneOf) h.Add(i);
        hash = h.ToHashCode();
    }

    /// <summary>
    /// These properties hand out the matcher's own arrays, so callers must only read them: terms
    /// and hash are computed once and would not follow a change.
    /// </summary>
    public int[] indices => union;
    public int[] allOfIndices => allOf;
    public int[] anyOfIndices => anyOf;
    public int[] noneOfIndices => noneOf;

    /// <summary>
    /// Used for display only and left out of Equals and the hash. Assigning it drops the cached
    /// text, which may contain the former names.
    /// </summary>
    public string[]? componentNames
    {
        get;
        set
        {
            field = value;
            text = null;
        }
    }

    public static IAllOfMatcher<TEntity> AllOf(params int[] indices) => new Matcher<TEntity>(Distinct(indices), [], [], null);

    /// <summary>
    /// Takes the union of each matcher's indices, whatever role they had there: AllOf(AnyOf(1, 2))
    /// requires both 1 and 2.
    /// </summary>
    public static IAllOfMatcher<TEntity> AllOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(Merge(matchers), [], [], NamesOf(matchers));

    public static IAnyOfMatcher<TEntity> AnyOf(params int[] indices) => new Matcher<TEntity>([], Distinct(indices), [], null);

    public static IAnyOfMatcher<TEntity> AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>([], Merge(matchers), [], NamesOf(matchers));

    /// <summary>
    /// Replaces the any-set instead of extending it, and keeps the other two. The implementation is
    /// explicit because the static AnyOf already occupies this signature.
    /// </summary>
    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params int[] indices) =>
        new Matcher<TEntity>(allOf, Distinct(indices), noneOf, componentNames);

    IAnyOfMatcher<TEntity> IAllOfMatcher<TEntity>.AnyOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(allOf, Merge(matchers), noneOf, componentNames ?? NamesOf(matchers));

    public INoneOfMatcher<TEntity> NoneOf(params int[] indices) =>
        new Matcher<TEntity>(allOf, anyOf, Distinct(indices), componentNames);

    /// <summary>
    /// Names already present win; the given matchers are searched only when this one has none.
    /// </summary>
    public INoneOfMatcher<TEntity> NoneOf(params IMatcher<TEntity>[] matchers) =>
        new Matcher<TEntity>(allOf, anyOf, Merge(matchers), componentNames ?? NamesOf(matchers));

    public bool Matches(TEntity entity)
    {
        // Entity exposes its mask and takes the fast path. Both paths treat an empty set as no
        // condition, so a matcher with three empty sets accepts every entity.
        if (entity is Entity e)
            return MatchesMask(e.componentMasks, e.maskOffset, e.maskWords, terms, anyOf.Length != 0);
        return (allOf.Length == 0 || entity.HasComponents(allOf))
               && (anyOf.Length == 0 || entity.HasAnyComponent(anyOf))
               && (noneOf.Length == 0 || !entity.HasAnyComponent(noneOf));
    }

    /// <summary>The mask test itself lives on the non-generic <see cref="MaskTerm"/>, so code shared by every
    /// entity type calls it without looking up its generic class first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool MatchesMask(ulong[] masks, int offset, int words, MaskTerm[] terms, bool needsAny) =>
        MaskTerm.Matches(masks, offset, words, terms, needsAny);

    /// <summary>
    /// Comparing the stored hashes first rejects most unequal matchers without walking the arrays;
    /// the arrays still decide, since different sets can share a hash.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is Matcher<TEntity> other && (ReferenceEquals(this, other)
                                          || (other.hash == hash && allOf.AsSpan().SequenceEqual(other.allOf)
                                              && anyOf.AsSpan().SequenceEqual(other.anyOf)
                                              && noneOf.AsSpan().SequenceEqual(other.noneOf)));

    public override int GetHashCode() => hash;

    public override string ToString()
    {
        if (text != null)
            return text;
        var builder = new StringBuilder();
        if (allOf.Length > 0)
            Append(builder, "AllOf", allOf);
        if (anyOf.Length > 0)
        {
            if (builder.Length > 0)
                builder.Append('.');
            Append(builder, "AnyOf", anyOf);
        }

        if (noneOf.Length > 0)
        {
            if (builder.Length > 0)
                builder.Append('.');
            Append(builder, "NoneOf", noneOf);
        }

        return text = builder.ToString();
    }

    private void Append(StringBuilder builder, string prefix, int[] set)
    {
        builder.Append(prefix).Append('(');
        for (var i = 0; i < set.Length; i++)
        {
            if (i > 0)
                builder.Append(", ");
            var index = set[i];
            var names = componentNames;
            // The unsigned comparison covers a names array that is too short for the index, in
            // which case the number itself is printed.
            if (names != null && (uint)index < (uint)names.Length)
                builder.Append(names[index]);
            else
                builder.Append(index);
        }

        builder.Append(')');
    }

    /// <summary>
    /// SortedSet removes duplicates and sorts, so AllOf(5, 2, 5) and AllOf(2, 5) both become [2, 5]
    /// and compare equal. A null set counts as empty; a negative index throws before it can reach
    /// the shifts in BuildTerms.
    /// </summary>
    private static int[] Distinct(params int[][] sets)
    {
        var all = new SortedSet<int>();
        foreach (var set in sets)
        {
            if (set == null)
                continue;
            foreach (var i in set)
            {
                if (i < 0)
                    throw new MatcherException("Invalid component index " + i + "!", "Component indices are never negative.");
                all.Add(i);
            }
        }

        return [.. all];
    }

    private static int[] Merge(IMatcher<TEntity>[] matchers)
    {
        if (matchers == null)
            return [];
        var sets = new int[matchers.Length][];
        for (var i = 0; i < matchers.Length; i++)
            sets[i] = matchers[i].indices;
        return Distinct(sets);
    }

    /// <summary>
    /// Returns the first names array found and does not combine several, so the matchers merged
    /// here should share one index numbering.
    /// </summary>
    private static string[]? NamesOf(IMatcher<TEntity>[] matchers)
    {
        if (matchers == null)
            return null;
        foreach (var matcher in matchers)
        {
            if (matcher is ICompoundMatcher<TEntity> { componentNames: not null } compound)
                return compound.componentNames;
        }

        return null;
    }

    /// <summary>
    /// Groups indices by word: index 70 goes to word 70 &gt;&gt; 6 = 1. C# uses only the low six
    /// bits of the shift count for a ulong, so 1UL &lt;&lt; 70 is 1UL &lt;&lt; 6, the right bit
    /// within that word. A word not seen before starts from the zero tuple that TryGetValue leaves
    /// behind.
    /// </summary>
    private static MaskTerm[] BuildTerms(int[] allOf, int[] anyOf, int[] noneOf)
    {
        var words = new SortedDictionary<int, (ulong all, ulong any, ulong none)>();
        foreach (var i in allOf)
        {
            words.TryGetValue(i >> 6, out var w);
            words[i >> 6] = (w.all | 1UL << i, w.any, w.none);
        }

        foreach (var i in anyOf)
        {
            words.TryGetValue(i >> 6, out var w);
            words[i >> 6] = (w.all, w.any | 1UL << i, w.none);
        }

        foreach (var i in noneOf)
        {
            words.TryGetValue(i >> 6, out var w);
            words[i >> 6] = (w.all, w.any, w.none | 1UL << i);
        }

        var result = new MaskTerm[words.Count];
        var n = 0;
        foreach (var (word, w) in words)
            result[n++] = new MaskTerm(word, w.all, w.any, w.none);
        return result;
    }
}
