using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using System.Numerics;
using Code.Common.Behaviours;
using Marrowby.Platform.Particles;
using Marrowby.Platform.Physics;

namespace Code.Common;

/// <summary>Amount held (for example by a resource box).</summary>
[Game, Watched]
public sealed class Amount : IComponent
{
    public int Value;
}

/// <summary>Progress reached its target.</summary>
[Game, Watched]
public sealed class Completed : IComponent
{
}

/// <summary>The view's object is inactive.</summary>
[Game, Watched]
public sealed class Hidden : IComponent
{
}

/// <summary><c>Id</c> of the owning entity; key of the entity index "OwnerId".</summary>
[Game]
public sealed class OwnerId : IComponent
{
    public int Value;
}

/// <summary>The editor-set guid of a scene-placed object; key of the entity index "SceneEntityGuid".</summary>
[Game]
public sealed class SceneEntityGuid : IComponent
{
    public string Value = null!;
}

/// <summary><c>Id</c> of the entity this one targets or follows.</summary>
[Game]
public sealed class TargetId : IComponent
{
    public int Value;
}

/// <summary>The engine transform of the entity's scene object.</summary>
[Game]
public sealed class TransformComponent : IComponent
{
    public Transform Value = null!;
}

/// <summary>Mesh renderer of the entity's view, published by its provider.</summary>
[Game]
public sealed class MeshRendererComponent : IComponent
{
    public MeshRenderer Value = null!;
}

/// <summary>
/// The entity's action animator (customers, workers): added and removed by the ActionAnimator scene component as it
/// registers with its entity; read by PlayWorkerLocomotionSystem, UpdateCarryingLocomotionOnCarryingChangedSystem and
/// the tree tasks PlayAnimationByTypeNode and ChangeLocomotionNode.
/// </summary>
[Game]
public sealed class ActionAnimatorComponent : IComponent
{
    public ActionAnimator Value = null!;
}

/// <summary>
/// Item capacity of a resource box: added by ResourceBoxFactory; read by AddResourceToResourceBoxByRequestSystem and
/// SplitOverflowingResourceBoxSystem.
/// </summary>
[Game]
public sealed class Capacity : IComponent
{
    public int Value;
}

/// <summary>No feature of the game sets or reads it.</summary>
[Game]
public sealed class Full : IComponent
{
}

/// <summary>Mesh filter published by MeshFilterProvider; no feature of the game reads it.</summary>
[Game]
public sealed class MeshFilterComponent : IComponent
{
    public MeshFilter Value = null!;
}

/// <summary>No feature of the game sets or reads it.</summary>
[Game]
public sealed class Occupied : IComponent
{
}

/// <summary>
/// Particle system published by the EnvironmentSnowAnimator scene component; read by
/// UpdateEnvironmentSnowOnPlayerIndoorsChangedSystem.
/// </summary>
[Game]
public sealed class ParticleSystemComponent : IComponent
{
    public ParticleSystem Value = null!;
}

/// <summary>Written by TransformMovementSystem with the position before each move; no system reads it.</summary>
[Game]
public sealed class PreviousWorldPosition : IComponent
{
    public Vector3 Value;
}

/// <summary>On an effect entity: the damage or heal has been applied; processed effects are destroyed in the cleanup phase.</summary>
[Game, Watched]
public sealed class Processed : IComponent
{
}

/// <summary>
/// On effects, statuses and stat changes: Id of the entity that produced them; carried into damage-processed events
/// and status ticks, and used to find the stat changes a status made.
/// </summary>
[Game]
public sealed class ProducerId : IComponent
{
    public int Value;
}

/// <summary>
/// The entity's engine rigidbody, registered by its provider; used by the rigidbody movements, respawn placement and
/// view set-up.
/// </summary>
[Game]
public sealed class RigidbodyComponent : IComponent
{
    public Rigidbody Value = null!;
}

[Game, Watched]
public sealed class Started : IComponent
{
}
