namespace Marrowby.Platform.BehaviourTrees;

/// <summary>The result of one task update. The numeric values are part of the tree data and never change.</summary>
public enum TaskStatus
{
    Inactive = 0,
    Failure = 1,
    Success = 2,
    Running = 3,
}
