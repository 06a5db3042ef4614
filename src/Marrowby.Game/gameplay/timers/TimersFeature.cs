/*
 * Runs the reset before the countdown, so a new interval timer is filled first and already ticks
 * in that same frame.
 */
using Code.Gameplay.Timers.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Timers;

public sealed class TimersFeature : Feature
{
    public TimersFeature(ISystemFactory systems)
    {
        Add(systems.Create<ResetTimersSystem>());
        Add(systems.Create<TimerTickSystem>());
        Add(systems.Create<MarkTimerTimeIsUpSystem>());
        Add(systems.Create<CleanupIntervalUpTimersSystem>());
    }
}
