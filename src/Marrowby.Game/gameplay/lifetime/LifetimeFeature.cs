using Code.Gameplay.Lifetime.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Lifetime;

/// <summary>Life state from hit points, death events, and what happens to the body: sinking, destruction or hiding.</summary>
public sealed class LifetimeFeature : Feature
{
    public LifetimeFeature(ISystemFactory systems)
    {
        Add(systems.Create<MarkLifeStateSystem>());
        Add(systems.Create<LifetimeCounterSystem>());
        Add(systems.Create<ExtendLifetimeForSinkingOnDeathSystem>());
        Add(systems.Create<SinkOnDeathSystem>());
        Add(systems.Create<DestructOnLifetimeOverSystem>());
        Add(systems.Create<DestructOnDeathSystem>());
        Add(systems.Create<HideOnDeathSystem>());
    }
}
