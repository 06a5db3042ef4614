using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Timers;

/// <summary>Not set or read by any feature.</summary>
[Game]
public sealed class Cooldown : IComponent
{
    public float Value;
}

/// <summary>Length in seconds of one interval of a repeating timer.</summary>
[Game]
public sealed class Interval : IComponent
{
    public float Value;
}

/// <summary>The interval timer ran out in this frame; cleared in the cleanup step.</summary>
[Game]
public sealed class IntervalUp : IComponent
{
}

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

/// <summary>The wall-clock timer has run out; kept once set.</summary>
[Game]
public sealed class TimeIsUp : IComponent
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
