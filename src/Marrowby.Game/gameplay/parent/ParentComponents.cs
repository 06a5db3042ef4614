using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Parent;

/// <summary>
/// Engine transform to attach the entity's view under; replaced by ParentExtensions.SetParent;
/// AttachChildToParentSystem parents the entity's transform under it at local position zero and identity rotation;
/// ParentEnvironmentSnowToCameraViewSystem selects by it.
/// </summary>
[Game]
public sealed class Parent : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// The entity's view is attached to its parent; cleared by ParentExtensions.SetParent, set by the attach systems
/// after parenting; the attach systems leave out entities that carry it.
/// </summary>
[Game]
public sealed class ParentAttached : IComponent
{
}

/// <summary>
/// Id of the parent entity; replaced by ParentExtensions.SetParent; read by AttachChildToParentIdSystem, which
/// attaches the entity's transform once the parent entity has an Id and a Transform.
/// </summary>
[Game]
public sealed class ParentId : IComponent
{
    public int Value;
}
