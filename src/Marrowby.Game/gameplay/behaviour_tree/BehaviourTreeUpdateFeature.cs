using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.BehaviourTree;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class BehaviourTreeUpdateFeature : Feature
{
    public BehaviourTreeUpdateFeature(ISystemFactory systems)
    {
        _ = systems;
    }
}
