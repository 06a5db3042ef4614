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

    // As many as one overlap query reports, nearest first; filled and cleared by each scan, so a scan allocates nothing.
    private readonly GameEntity[] _seen = new GameEntity[EntityPhysicsService.BufferSize];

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
        var count = _physics.SphereOverlapNonAlloc(unit.WorldPosition, unit.VisionRadius, unit.VisionLayer, _seen);
        for (var i = 0; i < count; i++)
        {
            if (_seen[i] is { hasId: true, hasWorldPosition: true, isAlive: true } seen)
                sight.Add(seen.Id);
        }

        Array.Clear(_seen, 0, count);
    }
}
