using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Identity issued by the identifier service; key of the primary entity index "Id".</summary>
[Game, Watched]
public sealed class Id : IComponent
{
    public int Value;
}

/// <summary>Readable name (the scene object's name for scene-placed entities).</summary>
[Game, Watched]
public sealed class Name : IComponent
{
    public string Value = null!;
}

/// <summary>Set on event entities when they become visible.</summary>
[Game, Watched]
public sealed class Ready : IComponent
{
}

/// <summary>Marks a request entity.</summary>
[Game]
public sealed class Request : IComponent
{
}

/// <summary>Marks a request entity that was already alive when a core pass began.</summary>
[Game]
public sealed class StaleRequest : IComponent
{
}

/// <summary>Position in world space.</summary>
[Game, Watched]
public sealed class WorldPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>Rotation in world space.</summary>
[Game, Watched]
public sealed class WorldRotation : IComponent
{
    public Quaternion Value;
}

/// <summary>Scale of the entity's view.</summary>
[Game, Watched]
public sealed class LossyScale : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// Position relative to the parent transform; replaced by the box-stack systems and the inventory-full view
/// placement; UpdateTransformLocalPositionSystem writes it each frame to the transform of entities that move by
/// transform movement; AttachChildToParentIdSystem applies it when attaching.
/// </summary>
[Game, Watched]
public sealed class LocalPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>
/// Rotation relative to the parent; no feature of the game adds it; AttachChildToParentIdSystem applies it when
/// present and the identity rotation otherwise.
/// </summary>
[Game, Watched]
public sealed class LocalRotation : IComponent
{
    public Quaternion Value;
}
