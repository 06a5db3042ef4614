namespace Code.Common.Extensions;

/// <summary>Unix-time conversions; the clock value of a date is taken as UTC whatever its kind.</summary>
public static class DateTimeExtensions
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The date <paramref name="unixTime"/> seconds after 1970-01-01 00:00 UTC, with no time-zone kind.</summary>
    public static DateTime ToDateTime(this long unixTime) => UnixEpoch.AddSeconds(unixTime);

    /// <summary>Whole seconds since 1970-01-01 00:00; fractions of a second are dropped.</summary>
    public static long ToUnixTimeSeconds(this DateTime dateTime)
    {
        var ticks = dateTime.Ticks - UnixEpoch.Ticks;
        return ticks >= 0 ? ticks / TimeSpan.TicksPerSecond : -((-ticks + TimeSpan.TicksPerSecond - 1) / TimeSpan.TicksPerSecond);
    }

    public static DateTimeOffset ToDateTimeOffset(this DateTime dateTime, TimeSpan offset) =>
        new(DateTime.SpecifyKind(dateTime, DateTimeKind.Unspecified), offset);

    public static DateTimeOffset ToDateTimeOffset(this DateTime dateTime) => dateTime.ToDateTimeOffset(TimeSpan.Zero);
}
