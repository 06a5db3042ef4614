using Code.Gameplay.BehaviourTree.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.BehaviourTree;

/// <summary>The frame's behaviour-tree step: start trees whose objects became active, tick all trees, swap in external trees.</summary>
public sealed class BehaviourTreeUpdateFeature : Feature
{
    public BehaviourTreeUpdateFeature(ISystemFactory systems)
    {
        Add(systems.Create<EnableBehaviourTreeOnObjectActiveSystem>());
        Add(systems.Create<UpdateBehaviourTreesSystem>());
        Add(systems.Create<SetBehaviorConfigByAssetReferenceSystem>());
    }
}
