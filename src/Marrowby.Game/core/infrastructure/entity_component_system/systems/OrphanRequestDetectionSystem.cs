using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Systems;

public sealed class OrphanRequestDetectionSystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
