using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Timers;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class TimersFeature : Feature
{
    public TimersFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
