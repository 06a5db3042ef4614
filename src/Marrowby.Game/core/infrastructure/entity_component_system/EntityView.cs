using Marrowby.Platform.Engine;

namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>The scene object that shows an entity.</summary>
public class EntityView : Behaviour
{
}
