using System.Numerics;

namespace Code.Gameplay.Vision;

public static class VisionExtensions
{
    private const int TargetsInSightCapacity = 64;

    /// <summary>Gives the unit vision; its first scan happens in the first frame in which it has a position.</summary>
    public static GameEntity SetupVision(this GameEntity entity, float radius, float interval, int layer)
    {
        entity.hasVision = true;
        entity.AddTargetsInSight(new List<int>(TargetsInSightCapacity));
        entity.AddVisionRadius(radius);
        entity.AddVisionLayer(layer);
        entity.AddVisionInterval(interval);
        entity.AddVisionTimer(0f);
        return entity;
    }

    /// <summary>The seen entity nearest to the attacker; of equally near ones the one listed first.</summary>
    public static GameEntity? GetClosestTarget(this GameContext game, GameEntity attacker)
    {
        if (!attacker.hasTargetsInSight || !attacker.hasWorldPosition)
            return null;
        GameEntity? closest = null;
        var best = float.MaxValue;
        var origin = attacker.WorldPosition;
        foreach (var id in attacker.TargetsInSight)
        {
            var target = game.GetEntityWithId(id);
            if (target is not { hasWorldPosition: true })
                continue;
            var distance = Vector3.Distance(origin, target.WorldPosition);
            if (distance < best)
            {
                best = distance;
                closest = target;
            }
        }
        return closest;
    }
}
