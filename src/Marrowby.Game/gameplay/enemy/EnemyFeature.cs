using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Enemy;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class EnemyFeature : Feature
{
    public EnemyFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
