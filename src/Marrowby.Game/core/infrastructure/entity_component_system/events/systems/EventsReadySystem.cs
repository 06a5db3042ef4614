using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Events.Systems;

public sealed class EventsReadySystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
