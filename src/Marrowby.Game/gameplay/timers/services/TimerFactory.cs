/*
 * Builds wall-clock timer entities, which MarkTimerTimeIsUpSystem later marks as run out. They get
 * no Interval or TimeLeft, so the interval timer systems pass them by.
 */
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Timers.Services;

public interface ITimerFactory
{
    /// <summary>A wall-clock timer of <paramref name="duration"/> seconds from <paramref name="startUnixTime"/>.</summary>
    GameEntity CreateTimer(TimerTypeId type, float duration, long startUnixTime);
}

public sealed class TimerFactory : ITimerFactory
{
    private readonly IEntityFactory _entityFactory;

    public TimerFactory(IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
    }

    /// <summary>
    /// A start far enough in the past is marked as run out on the system's next run.
    /// </summary>
    public GameEntity CreateTimer(TimerTypeId type, float duration, long startUnixTime)
    {
        var timer = _entityFactory.Game();
        timer.isTimer = true;
        return timer
            .AddTimerTypeId(type)
            .AddDuration(duration)
            .AddStartUnixTime(startUnixTime);
    }
}
