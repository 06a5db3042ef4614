using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem.SceneEntities;

/// <summary>A scene-placed object that becomes an entity.</summary>
public abstract class SceneEntity : Behaviour
{
}
