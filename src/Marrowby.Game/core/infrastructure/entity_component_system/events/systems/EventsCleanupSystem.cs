using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events.Systems;

public sealed class EventsCleanupSystem : ICleanupSystem
{
    public void Cleanup()
    {
    }
}
