using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Destruct;

/// <summary>Hands the entity to the destruction feature: its view goes back to the pool, then the entity is destroyed.</summary>
[Game]
public sealed class Destructed : IComponent
{
}

/// <summary>Nothing sets or reads it.</summary>
[Game]
public sealed class InactiveSceneEntity : IComponent
{
}
