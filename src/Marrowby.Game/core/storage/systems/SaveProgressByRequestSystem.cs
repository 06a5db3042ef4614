using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Storage.Services;
using Marrowby.Platform.Ecs;

namespace Code.Storage.Systems;

/// <summary>
/// Saves once however many save requests are pending, under the saving rules: nothing after a fatal error or outside
/// the saving window, and a write the disk refuses is logged and goes out with the next save. Every request is
/// destroyed, also when the save was skipped.
/// </summary>
public sealed class SaveProgressByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly ProgressSaver _progressSaver;

    public SaveProgressByRequestSystem(GameContext game, ProgressSaver progressSaver)
        : base(game.GetGroup(GameMatcher.SaveProgressRequest))
    {
        _progressSaver = progressSaver;
    }

    protected override void OnExecute(IGroup<GameEntity> requests) => _progressSaver.SaveOnRequest();
}
