using Code.Infrastructure.EntityComponentSystem.Events.Systems;

namespace Code.Infrastructure.EntityComponentSystem;

public static class SystemFactoryExtensions
{
    /// <summary>Frames the systems <paramref name="addOtherSystems"/> adds with the two event systems.</summary>
    public static void UseEvents(this ISystemFactory systemFactory, Feature feature, Action? addOtherSystems)
    {
        feature.Add(systemFactory.Create<EventsReadySystem>());
        addOtherSystems?.Invoke();
        feature.Add(systemFactory.Create<EventsCleanupSystem>());
    }
}
