using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events;

/// <summary>
/// Flag of event entities, set by EntityFactory.Event; selects EventsReadySystem, EventsCleanupSystem and
/// EventGroupExtensions.GetEvents.
/// </summary>
[Game]
public sealed class Event : IComponent
{
}
