/*
 * Each Execute copies the entities holding both cooldown components into a reused list, because
 * lifting the flag takes an entity out of the group being walked.
 */
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Common.Cooldown.Systems;

/// <summary>Counts cooldowns down with the game delta time and lifts <c>OnCooldown</c> at 0 or below.</summary>
public sealed class CooldownSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _cooldownEntities;
    private readonly ITimeService _timeService;
    private readonly List<GameEntity> _buffer = new(16);

    public CooldownSystem(GameContext game, ITimeService timeService)
    {
        _cooldownEntities = game.GetGroup(GameMatcher.AllOf(GameMatcher.OnCooldown, GameMatcher.CooldownTimeLeft));
        _timeService = timeService;
    }

    public void Execute()
    {
        var delta = _timeService.DeltaTime;
        _cooldownEntities.GetEntities(_buffer);
        foreach (var entity in _buffer)
        {
            // With 0.02 s left and frames of 0.016 s, the first leaves 0.004; the second stores
            // -0.012 and lifts the flag, leaving the negative time on the entity.
            var left = entity.CooldownTimeLeft - delta;
            entity.ReplaceCooldownTimeLeft(left);
            if (left <= 0f)
                entity.isOnCooldown = false;
        }

        _buffer.Clear();
    }
}
