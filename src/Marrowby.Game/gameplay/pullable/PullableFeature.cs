using Code.Gameplay.Pullable.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Pullable;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class PullableFeature : Feature
{
    public PullableFeature(ISystemFactory systems)
    {
        Add(systems.Create<RefreshCanBePulledSystem>());
        Add(systems.Create<StopPullingSystem>());
        Add(systems.Create<SetPullableTargetSystem>());
        Add(systems.Create<StartPullingMotionSystem>());
        Add(systems.Create<MovePullableToTargetSystem>());
    }
}
