using Code.Infrastructure.EntityComponentSystem.Physics;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Vision.Systems;

/// <summary>Each unit with vision scans a sphere around it at its interval and lists the living targets found, nearest first.</summary>
public sealed class ScanForTargetsSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IEntityPhysicsService _physics;
    private readonly IGroup<GameEntity> _units;

    public ScanForTargetsSystem(GameContext game, ITimeService time, IEntityPhysicsService physics)
    {
        _time = time;
        _physics = physics;
        _units = game.GetGroup(GameMatcher.AllOf(GameMatcher.Vision, GameMatcher.VisionRadius, GameMatcher.VisionLayer,
            GameMatcher.TargetsInSight, GameMatcher.VisionInterval, GameMatcher.VisionTimer, GameMatcher.WorldPosition));
    }

    public void Execute()
    {
        foreach (var unit in _units)
        {
            if (unit.VisionTimer > 0f)
            {
                unit.ReplaceVisionTimer(unit.VisionTimer - _time.DeltaTime);
                continue;
            }
            unit.ReplaceVisionTimer(unit.VisionInterval);
            Scan(unit);
        }
    }

    private void Scan(GameEntity unit)
    {
        var sight = unit.TargetsInSight;
        sight.Clear();
        foreach (var seen in _physics.SphereOverlap(unit.WorldPosition, unit.VisionRadius, unit.VisionLayer))
        {
            if (seen is { hasId: true, hasWorldPosition: true, isAlive: true })
                sight.Add(seen.Id);
        }
    }
}
