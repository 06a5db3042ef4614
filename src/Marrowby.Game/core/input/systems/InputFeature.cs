using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Input;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class InputFeature : Feature
{
    public InputFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
