using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

/// <summary>Marks every request alive at the start of a core pass as stale.</summary>
public sealed class MarkStaleRequestsSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _requests;
    private readonly List<GameEntity> _buffer = new(64);

    public MarkStaleRequestsSystem(GameContext game)
    {
        _requests = game.GetGroup(GameMatcher.AllOf(GameMatcher.Request).NoneOf(GameMatcher.StaleRequest));
    }

    public void Execute()
    {
        _requests.GetEntities(_buffer);
        foreach (var request in _buffer)
            request.isStaleRequest = true;
        _buffer.Clear();
    }
}
