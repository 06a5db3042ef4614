using Code.Infrastructure.EntityComponentSystem;

namespace Code.Infrastructure.EntityComponentSystem.Views;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class ViewFeature : Feature
{
    public ViewFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
