using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ResourceTransfer;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ResourceTransferFeature : Feature
{
    public ResourceTransferFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
