/*
 * Gives a new interval timer its first full period; later periods are reloaded by
 * CleanupIntervalUpTimersSystem. The Ticking mark set here both lets TimerTickSystem count the
 * timer down and keeps it out of this group.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Timers.Systems;

/// <summary>Starts new interval timers: fills the time left and marks them ticking (once per timer).</summary>
public sealed class ResetTimersSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _timers;
    private readonly List<GameEntity> _buffer = new(64);

    public ResetTimersSystem(GameContext game)
    {
        _timers = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.Timer, GameMatcher.TimeLeft, GameMatcher.Interval)
            .NoneOf(GameMatcher.IntervalUp, GameMatcher.Ticking));
    }

    public void Execute()
    {
        // Copied first, since setting Ticking takes the timer out of the group.
        _timers.GetEntities(_buffer);
        foreach (var timer in _buffer)
        {
            timer.ReplaceTimeLeft(timer.Interval);
            timer.isTicking = true;
        }

        _buffer.Clear();
    }
}
