using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.SceneEntities.Systems;

public sealed class InitializeSceneEntitiesByRequestSystem : IInitializeSystem, IExecuteSystem
{
    public void Initialize()
    {
    }

    public void Execute()
    {
    }
}
