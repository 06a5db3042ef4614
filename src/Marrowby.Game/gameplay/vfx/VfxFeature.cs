using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Vfx;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class VfxFeature : Feature
{
    public VfxFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
