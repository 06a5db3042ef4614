using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

/// <summary>
/// Reports requests that outlived a full pass without a handler destroying them. Each such request is reported once,
/// when first found, not in every pass: a forgotten request would otherwise fill the log ring within seconds.
/// </summary>
public sealed class OrphanRequestDetectionSystem : IExecuteSystem
{
    private const string Format =
        "[{0}] Request entity {1} survived a full frame without being destroyed. " +
        "Ensure the handler extends RequestHandlerSystem or destroys the request manually.";

    // The concrete group walks with a struct enumerator: no allocation per pass.
    private readonly Group<GameEntity> _staleRequests;
    private HashSet<int> _reported = new();
    private HashSet<int> _alive = new();

    public OrphanRequestDetectionSystem(GameContext game)
    {
        _staleRequests = (Group<GameEntity>)game.GetGroup(GameMatcher.AllOf(GameMatcher.Request, GameMatcher.StaleRequest));
    }

    public void Execute()
    {
        // Keyed by creation index (entity objects are reused); only the requests alive now are remembered.
        _alive.Clear();
        foreach (var request in _staleRequests)
        {
            _alive.Add(request.creationIndex);
            if (!_reported.Contains(request.creationIndex))
                EngineLog.LogError(string.Format(Format, nameof(OrphanRequestDetectionSystem), request));
        }

        (_reported, _alive) = (_alive, _reported);
    }
}
