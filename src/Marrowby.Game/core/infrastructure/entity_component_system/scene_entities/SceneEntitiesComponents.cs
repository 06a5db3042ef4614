using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.SceneEntities;

/// <summary>
/// Request holding a scene-placed SceneEntity, added by SceneEntity.Construct; InitializeSceneEntitiesByRequestSystem
/// initializes every requested scene entity, then resolves their references.
/// </summary>
[Game]
public sealed class InitializeSceneEntityRequest : IComponent
{
    public SceneEntity Value = null!;
}
