using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Customers;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class CustomerFeature : Feature
{
    public CustomerFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
