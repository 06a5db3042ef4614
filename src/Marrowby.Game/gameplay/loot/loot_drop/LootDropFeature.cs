using Code.Gameplay.Harvesting.Systems;
using Code.Gameplay.Loot.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Loot.LootDrop;

/// <summary>Where runtime loot comes from: stage and death drops, the generator, and the shrinking of expired drops.</summary>
public sealed class LootDropFeature : Feature
{
    public LootDropFeature(ISystemFactory systems)
    {
        Add(systems.Create<LootDropOnHealthStageChangedSystem>());
        Add(systems.Create<LootDropOnDeathSystem>());
        Add(systems.Create<DropLootBySelfRequestSystem>());
        Add(systems.Create<StartLootDropDestroyAnimationSystem>());
        Add(systems.Create<LootDestroyAnimationSystem>());
    }
}
