using Code.Gameplay.Environment.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Environment;

/// <summary>
/// Indoors and outdoors: the player's indoors state from spawn points, gate triggers and respawns, the falling snow, the
/// frost rules that freeze and thaw the player, and the defrost objects by the fire.
/// </summary>
public sealed class EnvironmentFeature : Feature
{
    public EnvironmentFeature(ISystemFactory systems)
    {
        Add(systems.Create<InitializeEnvironmentSnowSystem>());
        Add(systems.Create<InitializePlayerIndoorsOnPlayerViewLoadedSystem>());
        Add(systems.Create<ParentEnvironmentSnowToCameraViewSystem>());
        Add(systems.Create<RefreshPlayerIndoorsOnTriggerEnterSystem>());
        Add(systems.Create<RefreshPlayerIndoorsOnRespawnSystem>());
        Add(systems.Create<UpdateEnvironmentSnowOnPlayerIndoorsChangedSystem>());
        Add(systems.Create<ApplyFreezingStatusOnPlayerOutdoorsSystem>());
        Add(systems.Create<UnapplyFreezingStatusOnPlayerIndoorsSystem>());
        Add(systems.Create<UnapplyFreezingStatusOnFireplaceFueledSystem>());
        Add(systems.Create<UpdateDefrostAnimatorOnFireplaceViewChangedSystem>());
        Add(systems.Create<UpdateDefrostAnimatorOnFireplaceFuelAmountChangedSystem>());
    }
}
