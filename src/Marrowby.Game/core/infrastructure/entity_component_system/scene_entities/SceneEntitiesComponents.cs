using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.SceneEntities;

/// <summary>A scene-placed scene entity waiting to be built; carries no Request flag.</summary>
[Game]
public sealed class InitializeSceneEntityRequest : IComponent
{
    public SceneEntity Value = null!;
}
