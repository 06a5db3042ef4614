using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.RateUs;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class RateUsFeature : Feature
{
    public RateUsFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
