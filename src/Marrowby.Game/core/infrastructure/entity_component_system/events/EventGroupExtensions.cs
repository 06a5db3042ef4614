using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events;

public static class EventGroupExtensions
{
    /// <summary>The visible events of one kind: entities matching <paramref name="matcher"/>, <c>Event</c> and <c>Ready</c>.</summary>
    public static IGroup<GameEntity> GetEvents(this GameContext context, IMatcher<GameEntity> matcher) =>
        context.GetGroup(GameMatcher.AllOf(matcher, GameMatcher.Event, GameMatcher.Ready));
}
