using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Timers.Systems;

/// <summary>Counts ticking timers down with the game delta time and raises <c>IntervalUp</c> at 0 or below.</summary>
public sealed class TimerTickSystem : IExecuteSystem
{
    // Setting IntervalUp does not change this group, so it is walked in place with its struct enumerator.
    private readonly Group<GameEntity> _timers;
    private readonly ITimeService _timeService;

    public TimerTickSystem(GameContext game, ITimeService timeService)
    {
        _timers = (Group<GameEntity>)game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.TimeLeft, GameMatcher.Ticking));
        _timeService = timeService;
    }

    public void Execute()
    {
        var delta = _timeService.DeltaTime;
        foreach (var timer in _timers)
        {
            var left = timer.TimeLeft - delta;
            timer.ReplaceTimeLeft(left);
            if (left <= 0f)
                timer.isIntervalUp = true;
        }
    }
}
