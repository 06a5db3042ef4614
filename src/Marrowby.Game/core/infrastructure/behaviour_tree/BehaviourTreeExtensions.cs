namespace Code.Infrastructure.BehaviourTree;

public static class BehaviourTreeExtensions
{
    /// <summary>Injects every task of the tree through its object's injector, adding an injector when there is none.</summary>
    public static void ForceInject(this Marrowby.Platform.BehaviourTrees.BehaviourTree behaviorTree)
    {
        var injector = behaviorTree.GetComponent<BehaviourTreeInjector>() ?? behaviorTree.SceneObject.AddComponent<BehaviourTreeInjector>();
        injector.Inject(behaviorTree);
    }
}
