using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events.Systems;

/// <summary>Last cleanup step of a core pass: destroys the events that were visible in it.</summary>
public sealed class EventsCleanupSystem : ICleanupSystem
{
    private readonly IGroup<GameEntity> _events;
    private readonly List<GameEntity> _buffer = new(128);

    public EventsCleanupSystem(GameContext game)
    {
        _events = game.GetGroup(GameMatcher.AllOf(GameMatcher.Event, GameMatcher.Ready));
    }

    public void Cleanup()
    {
        _events.GetEntities(_buffer);
        foreach (var entity in _buffer)
            entity.Destroy();
        _buffer.Clear();
    }
}
