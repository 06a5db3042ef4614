/*
 * Finds expired timers by comparing the UTC clock with their stored start, so the result does not
 * depend on counting frames. A marked timer leaves the group and is not checked again.
 */
using Code.Common.Extensions;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Timers.Systems;

/// <summary>Wall-clock timers: <c>TimeIsUp</c> once UTC now is at least <c>Duration</c> seconds after the start.</summary>
public sealed class MarkTimerTimeIsUpSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _timers;
    private readonly ITimeService _timeService;
    private readonly List<GameEntity> _buffer = new(16);

    public MarkTimerTimeIsUpSystem(GameContext game, ITimeService timeService)
    {
        _timers = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.Timer, GameMatcher.StartUnixTime, GameMatcher.Duration)
            .NoneOf(GameMatcher.TimeIsUp));
        _timeService = timeService;
    }

    public void Execute()
    {
        var now = _timeService.UtcNow;
        // Copied first, because setting TimeIsUp removes the timer from the group being walked.
        _timers.GetEntities(_buffer);
        foreach (var timer in _buffer)
        {
            // With a start of 1000 and a duration of 30, the timer is unmarked at 1029.5 and
            // marked at 1030.
            var elapsed = (now - timer.StartUnixTime.ToDateTime()).TotalSeconds;
            if (elapsed >= timer.Duration)
                timer.isTimeIsUp = true;
        }

        _buffer.Clear();
    }
}
