using Code.Gameplay.ResourcePile.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourcePile;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ResourcePileFeature : Feature
{
    public ResourcePileFeature(ISystemFactory systems)
    {
        Add(systems.Create<ClaimResourcePileRequestHandlerSystem>());
        Add(systems.Create<MarkResourcePileDropAsPersistentSystem>());
        Add(systems.Create<UpdateResourcePileAvailabilitySystem>());
        Add(systems.Create<UpdateResourcePilePlayerNearSystem>());
    }
}
