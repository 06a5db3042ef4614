using Code.Infrastructure.EntityComponentSystem;

namespace Code.Common.Cooldown;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CooldownFeature : Feature
{
    public CooldownFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
