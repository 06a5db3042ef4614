using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem.Destruct;

/// <summary>
/// Flag that hands the entity to the destruction feature (view returned to the pool or destroyed, entity destroyed in
/// the cleanup phase); set by many gameplay systems and by CleanupAllContextsState.
/// </summary>
[Game]
public sealed class Destructed : IComponent
{
}

/// <summary>No feature of the game sets or reads it.</summary>
[Game]
public sealed class InactiveSceneEntity : IComponent
{
}
