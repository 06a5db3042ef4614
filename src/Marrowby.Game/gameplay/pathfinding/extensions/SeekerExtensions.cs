/*
 * Writes the destination components of a seeker and returns the entity for chaining.
 */
using System.Numerics;

namespace Code.Gameplay.Pathfinding.Extensions;

/// <summary>The way to send a pathfinding unit somewhere.</summary>
public static class SeekerExtensions
{
    /// <summary>
    /// A SeekerDestinationRotation from an earlier call stays on the entity.
    /// </summary>
    public static GameEntity SetSeekerDestination(this GameEntity entity, Vector3 position) =>
        entity.ReplaceSeekerDestination(position);

    public static GameEntity SetSeekerDestination(this GameEntity entity, Vector3 position, Quaternion rotation) =>
        entity.ReplaceSeekerDestination(position).ReplaceSeekerDestinationRotation(rotation);
}
