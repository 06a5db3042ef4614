using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events.Systems;

/// <summary>First step of a core pass: every event made since the last pass becomes visible.</summary>
public sealed class EventsReadySystem : IExecuteSystem
{
    // The concrete group walks with a struct enumerator: no allocation per pass.
    private readonly Group<GameEntity> _events;

    public EventsReadySystem(GameContext game)
    {
        _events = (Group<GameEntity>)game.GetGroup(GameMatcher.Event);
    }

    public void Execute()
    {
        foreach (var entity in _events)
            entity.isReady = true;
    }
}
