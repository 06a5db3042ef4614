using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Seek;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class SeekFeature : Feature
{
    public SeekFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
