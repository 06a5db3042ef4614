using Code.Gameplay.Droppable.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Droppable;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class DroppableFeature : Feature
{
    public DroppableFeature(ISystemFactory systems)
    {
        Add(systems.Create<DropMotionSystem>());
        Add(systems.Create<FinishDropMotionSystem>());
        Add(systems.Create<MakeLootCollectableAfterDropSystem>());
        Add(systems.Create<DestroyAfterDropSystem>());
    }
}
