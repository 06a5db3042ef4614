using Code.Gameplay.BehaviourTree.Systems;
using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay;

/// <summary>What runs once per physics step: the trees' fixed update, then rigidbody movement.</summary>
public sealed class FixedUpdateFeature : RootFeature
{
    public FixedUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<FixedUpdateBehaviourTreesSystem>());
        Add(systems.Create<MovementFixedUpdateFeature>());
    }
}
