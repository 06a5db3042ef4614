using Code.Gameplay.Harvesting.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Harvesting;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class HarvestingFeature : Feature
{
    public HarvestingFeature(ISystemFactory systems)
    {
        Add(systems.Create<ShowHarvestableHitVfxSystem>());
        Add(systems.Create<PlayHarvestableHitAnimationSystem>());
        Add(systems.Create<PlayHarvestableDeathSoundSystem>());
        Add(systems.Create<SetupHarvestableOnRespawnSystem>());
        Add(systems.Create<UpdateHarvestableDamageStageSystem>());
    }
}
