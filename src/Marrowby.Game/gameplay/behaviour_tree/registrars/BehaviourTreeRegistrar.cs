using Code.Gameplay.BehaviourTree.Content;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using RuntimeTree = Marrowby.Platform.BehaviourTrees.BehaviourTree;

namespace Code.Gameplay.BehaviourTree.Registrars;

/// <summary>
/// Publishes the tree of the view's object to the view's entity, with its external tree when the tree already has one.
/// The game decides when a bound tree starts (once its object is active and its view attached), so the tree is told
/// not to start by itself when its object is enabled. Object and curve fields of the tree's document are resolved
/// from the tree's object, and asset fields through the object's injector, unless the tree already has a resolver.
/// </summary>
public class BehaviourTreeRegistrar : EntityComponentProvider
{
    public RuntimeTree behaviorTree = null!;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(behaviorTree))
            behaviorTree = GetComponent<RuntimeTree>()!;
        if (IsNullOrDestroyed(behaviorTree))
            return;
        behaviorTree.StartWhenEnabled = false;
        behaviorTree.ObjectResolver ??= new TreeDocumentObjectResolver(behaviorTree.Transform,
            (key, type) => GetComponent<BehaviourTreeInjector>()?.LoadAsset(key, type));
    }

    public override void RegisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.AddBehaviourTree(behaviorTree);
        if (behaviorTree.ExternalBehavior is { } external)
            entity.AddExternalBehaviourConfig(external);
    }

    public override void UnregisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.SafeRemoveBehaviourTree();
        entity.SafeRemoveExternalBehaviourConfig();
    }
}
