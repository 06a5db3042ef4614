using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Timers;

/// <summary>Unix second at which a wall-clock timer started.</summary>
[Game]
public sealed class StartUnixTime : IComponent
{
    public long Value;
}

/// <summary>The interval timer has been started.</summary>
[Game]
public sealed class Ticking : IComponent
{
}

/// <summary>Seconds left on a timer; replaced in place every frame while it runs.</summary>
[Game]
public sealed class TimeLeft : IComponent
{
    public float Value;
}

/// <summary>Marks an entity as a timer.</summary>
[Game]
public sealed class Timer : IComponent
{
}

/// <summary>What a wall-clock timer is for.</summary>
[Game]
public sealed class TimerTypeIdComponent : IComponent
{
    public TimerTypeId Value;
}

/// <summary>No feature of the game adds or reads it.</summary>
[Game]
public sealed class Cooldown : IComponent
{
    public float Value;
}

/// <summary>
/// Period in seconds of a repeating timer; added by AutoSaveSystem to its timer entity; ResetTimersSystem and
/// CleanupIntervalUpTimersSystem reload the time left from it.
/// </summary>
[Game]
public sealed class Interval : IComponent
{
    public float Value;
}

/// <summary>
/// A repeating timer ran out this frame; set by TimerTickSystem when the time left reaches 0 or less, cleared in the
/// cleanup step by CleanupIntervalUpTimersSystem, which reloads the time left; AutoSaveSystem saves on it.
/// </summary>
[Game]
public sealed class IntervalUp : IComponent
{
}

[Game]
public sealed class TimeIsUp : IComponent
{
}
