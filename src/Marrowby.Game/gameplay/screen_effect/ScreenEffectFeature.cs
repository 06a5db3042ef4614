using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.ScreenEffect;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ScreenEffectFeature : Feature
{
    public ScreenEffectFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
