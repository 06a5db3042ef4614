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
