using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

public sealed class MarkStaleRequestsSystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
