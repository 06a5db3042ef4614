using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.UI;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class UIFeature : Feature
{
    public UIFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
