using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;

namespace Code.Storage.Systems;

/// <summary>
/// Keeps one interval timer of <c>autoSaveInterval</c> seconds of game time and asks for a save in the frame in which
/// it runs out. The timers feature counts it down with the game delta time, which stands still while paused.
/// </summary>
public sealed class AutoSaveSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly int _autoSaveInterval;
    private readonly IGroup<GameEntity> _autoSaveTimer;
    private readonly IGroup<GameEntity> _autoSaveIntervalsUp;

    public AutoSaveSystem(GameContext game, IEntityFactory entityFactory, int autoSaveInterval)
    {
        _entityFactory = entityFactory;
        _autoSaveInterval = autoSaveInterval;
        _autoSaveTimer = game.GetGroup(GameMatcher.AllOf(GameMatcher.AutoSaveTimer, GameMatcher.Timer, GameMatcher.Interval));
        _autoSaveIntervalsUp = game.GetGroup(GameMatcher.AllOf(GameMatcher.AutoSaveTimer, GameMatcher.Timer, GameMatcher.Interval, GameMatcher.IntervalUp));
    }

    public void Execute()
    {
        if (_autoSaveTimer.count == 0)
        {
            var timer = _entityFactory.Game();
            timer.isAutoSaveTimer = true;
            timer.isTimer = true;
            timer.AddInterval(_autoSaveInterval);
            timer.AddTimeLeft(_autoSaveInterval);
        }

        if (_autoSaveIntervalsUp.count > 0)
            _entityFactory.Request().isSaveProgressRequest = true;
    }
}
