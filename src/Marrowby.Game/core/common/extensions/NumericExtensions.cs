namespace Code.Common.Extensions;

public static class NumericExtensions
{
    /// <summary><paramref name="value"/> when it is 0 or more, else 0 (NaN gives 0).</summary>
    public static float ZeroIfNegative(this float value) => value >= 0f ? value : 0f;

    public static int ZeroIfNegative(this int value) => value < 0 ? 0 : value;
}
