using System.Numerics;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Pathfinding;

namespace Code.Gameplay.Pathfinding;

[Game]
public sealed class SeekerDestination : IComponent
{
    public Vector3 Value;
}

[Game]
public sealed class SeekerDestinationRotation : IComponent
{
    public Quaternion Value;
}

/// <summary><c>Id</c> of the entity the seeker heads for.</summary>
[Game, Watched]
public sealed class SeekerTargetId : IComponent
{
    public int Value;
}

/// <summary>
/// The entity's path-following agent: added and removed by AIPathProvider; read by the seeker systems
/// (ReadSeekerVelocitySystem, UpdateSeekerDestinationSystem, UpdateSeekerMovementSpeedSystem and others) and by the
/// customer and worker locomotion and posture systems.
/// </summary>
[Game]
public sealed class AIPathComponent : IComponent
{
    public AIPath Value = null!;
}

/// <summary>
/// Request to send a seeker to a position with a final rotation: made by BuildPathToPositionNode and
/// BuildPathToQueueSystem, handled by BuildPathByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathRequest : IComponent
{
    public int SeekerId;
    public Vector3 Position;
    public Quaternion Rotation;
}

/// <summary>
/// Request to rescan the pathfinding graph locally around Position; sent by the resource-pile animator when
/// availability changes and after a claim.
/// </summary>
[Game]
public sealed class RescanInPositionRequest : IComponent
{
    public Vector3 Position;
}

[Game]
public sealed class SeekerComponent : IComponent
{
    public Seeker Value = null!;
}

[Game]
public sealed class SeekerDestinationReached : IComponent
{
}
