/*
 * Formats a duration by size, showing at most two units and dropping the remainder rather than
 * rounding; zero and negative values give "0s".
 */
using System.Globalization;

namespace Code.Infrastructure.Formatting.Services;

/// <summary>Turns a number of seconds into the short text of build and quest timers.</summary>
public interface IDurationFormatterService
{
    string Format(long totalSeconds);
}

public sealed class DurationFormatterService : IDurationFormatterService
{
    public string Format(long totalSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        if (totalSeconds < 1)
            return "0s";
        if (totalSeconds < 60)
            return string.Format(c, "{0}s", totalSeconds);
        if (totalSeconds < 3600)
            return string.Format(c, "{0}m {1}s", totalSeconds / 60, totalSeconds % 60);
        // For 3725 this gives 1h, then 125 / 60 = 2m, with 5 seconds dropped. Hours are not turned
        // into days: 90000 gives "25h 0m".
        return string.Format(c, "{0}h {1}m", totalSeconds / 3600, totalSeconds % 3600 / 60);
    }
}
