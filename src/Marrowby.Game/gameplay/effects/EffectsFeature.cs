using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Effects;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class EffectsFeature : Feature
{
    public EffectsFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
