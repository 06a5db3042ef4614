using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Timers.Systems;

/// <summary>End of the frame: clears <c>IntervalUp</c> and starts the next interval full (the overshoot is dropped).</summary>
public sealed class CleanupIntervalUpTimersSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _timers;
    private readonly List<GameEntity> _buffer = new(64);

    public CleanupIntervalUpTimersSystem(GameContext game)
    {
        _timers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.Interval, GameMatcher.TimeLeft, GameMatcher.IntervalUp));
    }

    public void Cleanup()
    {
        _timers.GetEntities(_buffer);
        foreach (var timer in _buffer)
        {
            timer.isIntervalUp = false;
            timer.ReplaceTimeLeft(timer.Interval);
        }

        _buffer.Clear();
    }
}
