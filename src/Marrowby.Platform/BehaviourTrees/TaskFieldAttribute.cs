namespace Marrowby.Platform.BehaviourTrees;

/// <summary>
/// Marks a non-public task field that tree documents may set. Public instance fields can be set without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TaskFieldAttribute : Attribute;
