using Code.Gameplay.BehaviourTree.Systems;
using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay;

/// <summary>What runs late in every frame: the trees' late update, then smooth-follow movement.</summary>
public sealed class LateUpdateFeature : RootFeature
{
    public LateUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<LateUpdateBehaviourTreesSystem>());
        Add(systems.Create<MovementLateUpdateFeature>());
    }
}
