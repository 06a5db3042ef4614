using Code.Gameplay.Respawn.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Respawn;

/// <summary>Respawns units on request.</summary>
public sealed class RespawnFeature : Feature
{
    public RespawnFeature(ISystemFactory systems) => Add(systems.Create<RespawnByRequestSystem>());
}
