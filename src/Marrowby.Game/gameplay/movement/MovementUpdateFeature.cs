using Code.Gameplay.Movement.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Movement;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class MovementUpdateFeature : Feature
{
    public MovementUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<UpdateTransformWorldPositionSystem>());
        Add(systems.Create<UpdateTransformLocalPositionSystem>());
    }
}
