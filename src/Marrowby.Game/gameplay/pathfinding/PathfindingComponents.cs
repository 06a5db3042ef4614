using System.Numerics;
using Marrowby.Platform.Ecs;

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
