using Code.Gameplay.Items.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Items;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ItemFeature : Feature
{
    public ItemFeature(ISystemFactory systems)
    {
        Add(systems.Create<AttachItemViewRequestSystem>());
        Add(systems.Create<DetachItemViewOnDestructSystem>());
    }
}
