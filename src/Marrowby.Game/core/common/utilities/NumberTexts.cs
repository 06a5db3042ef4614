using System.Globalization;

namespace Code.Common.Utilities;

/// <summary>
/// The invariant text of small whole numbers, made once each: counters on the interface change every few frames, and
/// a new string for each change would be garbage every frame. Numbers outside the cached range are formatted as usual.
/// </summary>
public static class NumberTexts
{
    public const int CachedMin = -1000;
    public const int CachedMax = 100_000;

    private static readonly string?[] Texts = new string?[CachedMax - CachedMin + 1];

    /// <summary>Same text as <c>n.ToString(CultureInfo.InvariantCulture)</c>.</summary>
    public static string Of(int n)
    {
        if (n < CachedMin || n > CachedMax)
            return n.ToString(CultureInfo.InvariantCulture);
        ref var slot = ref Texts[n - CachedMin];
        return slot ??= n.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>"+" and the number (gains shown over the world), made once each like <see cref="NumberTexts"/>.</summary>
public static class PlusTexts
{
    private static readonly string?[] Texts = new string?[NumberTexts.CachedMax + 1];

    /// <summary>Same text as <c>"+" + n.ToString(CultureInfo.InvariantCulture)</c>.</summary>
    public static string Of(int n)
    {
        if (n < 0 || n > NumberTexts.CachedMax)
            return "+" + n.ToString(CultureInfo.InvariantCulture);
        ref var slot = ref Texts[n];
        return slot ??= "+" + n.ToString(CultureInfo.InvariantCulture);
    }
}
