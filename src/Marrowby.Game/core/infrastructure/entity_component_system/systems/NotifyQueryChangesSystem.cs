using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

public sealed class NotifyQueryChangesSystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
