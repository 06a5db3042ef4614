using Code.Gameplay.Lifetime.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Lifetime;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class LifetimeFeature : Feature
{
    public LifetimeFeature(ISystemFactory systems)
    {
        Add(systems.Create<MarkLifeStateSystem>());
        Add(systems.Create<HideOnDeathSystem>());
    }
}
