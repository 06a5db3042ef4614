using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Combat;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CombatFeature : Feature
{
    public CombatFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
