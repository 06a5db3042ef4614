using Code.Gameplay.Haptics.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Haptics;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class HapticsFeature : Feature
{
    public HapticsFeature(ISystemFactory systems)
    {
        Add(systems.Create<PlayHapticOnDamageDealtSystem>());
        Add(systems.Create<PlayHapticOnZoneCompletedSystem>());
    }
}
