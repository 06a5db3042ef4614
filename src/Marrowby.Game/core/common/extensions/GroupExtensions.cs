using System.Numerics;
using Marrowby.Platform.Ecs;

namespace Code.Common.Extensions;

public static class GroupExtensions
{
    /// <summary>
    /// The entity of the group nearest to <paramref name="fromPosition"/> by squared distance, or null for an empty
    /// group; the first of equals in the group's order wins. <paramref name="buffer"/> is the caller's reusable list.
    /// </summary>
    public static GameEntity? FindNearest(this IGroup<GameEntity> group, Vector3 fromPosition, List<GameEntity> buffer)
    {
        group.GetEntities(buffer);
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var entity in buffer)
        {
            var d = entity.WorldPosition - fromPosition;
            var squared = (d.X * d.X + d.Y * d.Y) + d.Z * d.Z;
            if (squared < bestDistance)
            {
                best = entity;
                bestDistance = squared;
            }
        }

        return best;
    }
}
