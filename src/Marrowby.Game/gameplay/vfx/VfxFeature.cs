using Code.Gameplay.Vfx.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Vfx;

/// <summary>Turns effect requests into effect entities and destructs the effects that have played out.</summary>
public sealed class VfxFeature : Feature
{
    public VfxFeature(ISystemFactory systems)
    {
        Add(systems.Create<PlayVfxByRequestSystem>());
        Add(systems.Create<DestructCompletedVfxSystem>());
    }
}
