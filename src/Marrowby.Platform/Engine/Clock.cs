using System.Diagnostics;

namespace Marrowby.Platform.Engine;

/// <summary>A monotonic source of seconds that drives an engine loop.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The wall clock of the machine (monotonic).</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();

    public double Now => stopwatch.Elapsed.TotalSeconds;
}

/// <summary>
/// A clock that moves only when it is stepped, never by itself: a headless run with a frame limit advances it by
/// exactly one frame per frame, so the run is repeatable and goes as fast as the machine allows.
/// </summary>
public class SteppedClock : IClock
{
    public double Now { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time does not run backwards");
        Now += seconds;
    }
}
