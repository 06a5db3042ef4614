using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

/// <summary>
/// Reports requests that outlived a full pass without a handler destroying them: every such request is reported in
/// every pass while it lives, and is neither changed nor destroyed.
/// </summary>
public sealed class OrphanRequestDetectionSystem : IExecuteSystem
{
    private const string Format =
        "[{0}] Request entity {1} survived a full frame without being destroyed. " +
        "Ensure the handler extends RequestHandlerSystem or destroys the request manually.";

    // The concrete group walks with a struct enumerator: no allocation per pass.
    private readonly Group<GameEntity> _staleRequests;

    public OrphanRequestDetectionSystem(GameContext game)
    {
        _staleRequests = (Group<GameEntity>)game.GetGroup(GameMatcher.AllOf(GameMatcher.Request, GameMatcher.StaleRequest));
    }

    public void Execute()
    {
        foreach (var request in _staleRequests)
            EngineLog.LogError(string.Format(Format, nameof(OrphanRequestDetectionSystem), request));
    }
}
