using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.BehaviourTree;

/// <summary>The engine object that carries a task's tree.</summary>
public static class TaskHostExtensions
{
    /// <summary>The object of the task's tree, or null for a tree that lives on no object (tools, tests).</summary>
    public static SceneObject? TreeObject(this BehaviourTask task)
    {
        var tree = task.Owner;
        if (tree == null || tree.IsDestroyed)
            return null;
        try
        {
            return tree.SceneObject;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The transform of the task's tree object, or null.</summary>
    public static Transform? TreeTransform(this BehaviourTask task) => task.TreeObject()?.Transform;
}
