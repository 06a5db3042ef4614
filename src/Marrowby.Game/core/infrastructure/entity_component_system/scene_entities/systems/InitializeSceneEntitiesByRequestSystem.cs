using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.SceneEntities.Systems;

/// <summary>
/// Builds the entities of the registered scene entities in batches: the batch is taken once, every member is
/// initialised, then every member resolves its references, then the batch's requests are destroyed. Requests made
/// while a batch runs (objects injected during initialisation) wait for the next run.
/// </summary>
public sealed class InitializeSceneEntitiesByRequestSystem : IInitializeSystem, IExecuteSystem
{
    private readonly IGroup<GameEntity> _requests;
    private readonly List<GameEntity> _buffer = new(128);

    public InitializeSceneEntitiesByRequestSystem(GameContext game)
    {
        _requests = game.GetGroup(GameMatcher.InitializeSceneEntityRequest);
    }

    public void Initialize() => ProcessBatch();

    public void Execute() => ProcessBatch();

    private void ProcessBatch()
    {
        if (_requests.count == 0)
            return;
        _requests.GetEntities(_buffer);
        try
        {
            foreach (var request in _buffer)
                request.InitializeSceneEntityRequest.Initialize();
            foreach (var request in _buffer)
                request.InitializeSceneEntityRequest.ResolveReferences();
            foreach (var request in _buffer)
            {
                if (request.isEnabled)
                    request.Destroy();
            }
        }
        finally
        {
            _buffer.Clear();
        }
    }
}
