using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events;

/// <summary>Marks an event entity: visible (with <c>Ready</c>) for one core pass, then destroyed.</summary>
[Game]
public sealed class Event : IComponent
{
}
