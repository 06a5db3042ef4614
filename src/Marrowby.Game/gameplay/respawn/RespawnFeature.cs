using Code.Gameplay.Respawn.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Respawn;

/// <summary>Counts down the respawns of units that come back on their own, and respawns units on request.</summary>
public sealed class RespawnFeature : Feature
{
    public RespawnFeature(ISystemFactory systems)
    {
        Add(systems.Create<StartRespawnOnDeathSystem>());
        Add(systems.Create<RespawnTimerTickSystem>());
        Add(systems.Create<CompleteRespawnSystem>());
        Add(systems.Create<RespawnByRequestSystem>());
    }
}
