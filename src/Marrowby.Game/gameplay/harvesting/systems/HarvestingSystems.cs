/*
 * Answers damage, death, respawn and health changes with effects, sounds, clips, damage meshes and
 * loot. The event-driven systems share one path: they read the frame's events, look up the entity
 * by the id in the event, test it against a group that guarantees the components they need, and
 * then act. The damage-stage and loot systems instead match on change markers and derive a stage
 * from the current health through HarvestableDamage.Fraction. They meet in the loot stage index,
 * which the loot system raises and the respawn system resets.
 */
using System.Numerics;
using Code.Gameplay.Harvesting.Behaviours;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Vfx.Data;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Harvesting.Systems;

/// <summary>Each hit on a harvestable with a hit effect plays that effect at the harvestable.</summary>
public sealed class ShowHarvestableHitVfxSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _hits;
    private readonly IGroup<GameEntity> _harvestables;
    /// <summary>
    /// Kept between frames so that reading the hits does not need a new list each time.
    /// </summary>
    private readonly List<GameEntity> _buffer = new(64);

    public ShowHarvestableHitVfxSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _hits = game.GetEvents(GameMatcher.DamageProcessedEvent);
        _harvestables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Harvestable, GameMatcher.WorldPosition,
            GameMatcher.HarvestableHitVfxAsset, GameMatcher.HarvestableHitVfxOffset));
    }

    public void Execute()
    {
        foreach (var hit in _hits.GetEntities(_buffer))
        {
            var harvestable = _game.GetEntityWithId(hit.damageProcessedEvent.EntityId);
            // The event holds only an id, so its target may be gone, may be no harvestable or may
            // have no effect. Membership in the group also ensures that the components read below
            // are there.
            if (harvestable is null || !_harvestables.ContainsEntity(harvestable))
                continue;
            // The offset is added along the world axes and does not turn with the object: a
            // harvestable at (2, 0, 3) with offset (0, 1, 0) shows the effect at (2, 1, 3). Each
            // hit makes its own request, so two hits in a frame give two effects.
            _entityFactory.Request().AddPlayVfxRequest(new VfxSpawnRequest(harvestable.HarvestableHitVfxAsset,
                harvestable.WorldPosition + harvestable.HarvestableHitVfxOffset, Quaternion.Identity, Vector3.One));
        }
    }
}

/// <summary>Each hit shakes the harvestable.</summary>
public sealed class PlayHarvestableHitAnimationSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _hits;
    private readonly IGroup<GameEntity> _harvestables;
    private readonly List<GameEntity> _buffer = new(64);

    public PlayHarvestableHitAnimationSystem(GameContext game)
    {
        _game = game;
        _hits = game.GetEvents(GameMatcher.DamageProcessedEvent);
        _harvestables = HarvestableGroups.Animated(game);
    }

    public void Execute()
    {
        foreach (var hit in _hits.GetEntities(_buffer))
        {
            var harvestable = _game.GetEntityWithId(hit.damageProcessedEvent.EntityId);
            // Called once per damage event, so two hits on one harvestable in the same frame also
            // count twice in HitsPlayed and start the hit sound twice if it is set.
            if (harvestable is not null && _harvestables.ContainsEntity(harvestable))
                harvestable.HarvestableAnimator.PlayHitAnimation();
        }
    }
}

/// <summary>A harvestable that dies plays its death sound.</summary>
public sealed class PlayHarvestableDeathSoundSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _harvestables;
    private readonly List<GameEntity> _buffer = new(64);

    public PlayHarvestableDeathSoundSystem(GameContext game)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _harvestables = HarvestableGroups.Animated(game);
    }

    public void Execute()
    {
        foreach (var death in _deaths.GetEntities(_buffer))
        {
            var harvestable = _game.GetEntityWithId(death.deathEvent.DeadEntityId);
            // HarvestableAnimator removes its component when the view unregisters, so the sound
            // depends on this running before that; a death whose animator is already gone stays
            // silent.
            if (harvestable is not null && _harvestables.ContainsEntity(harvestable))
                harvestable.HarvestableAnimator.PlayDeathSound();
        }
    }
}

/// <summary>A harvestable that grew back starts its loot stages again and plays its regrowth.</summary>
public sealed class SetupHarvestableOnRespawnSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _respawns;
    private readonly IGroup<GameEntity> _animated;
    private readonly IGroup<GameEntity> _staged;
    private readonly List<GameEntity> _buffer = new(16);

    public SetupHarvestableOnRespawnSystem(GameContext game)
    {
        _game = game;
        _respawns = game.GetEvents(GameMatcher.RespawnedEvent);
        // Two groups, because the two reactions are independent: a harvestable without loot stages
        // still plays its clip, and one without a view still has its stages reset.
        _animated = game.GetGroup(GameMatcher.AllOf(GameMatcher.Harvestable, GameMatcher.HarvestableAnimator));
        _staged = game.GetGroup(GameMatcher.AllOf(GameMatcher.Harvestable, GameMatcher.CurrentLootDropStageIndex));
    }

    public void Execute()
    {
        foreach (var respawn in _respawns.GetEntities(_buffer))
        {
            var harvestable = _game.GetEntityWithId(respawn.respawnedEvent.Id);
            if (harvestable is null)
                continue;
            // Without the reset the index would stay where the last life left it. With 3 stages it
            // would be 2 after a felling, no target could exceed that, and the regrown harvestable
            // would drop no staged loot.
            if (_staged.ContainsEntity(harvestable))
                harvestable.ReplaceCurrentLootDropStageIndex(-1);
            if (_animated.ContainsEntity(harvestable))
                harvestable.HarvestableAnimator.PlayRespawnAnimation();
        }
    }
}

/// <summary>The damage stage shown follows the health, also when the view arrives.</summary>
public sealed class UpdateHarvestableDamageStageSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _harvestables;

    /// <summary>
    /// The AnyOf part lets an entity in only when its health or its view has changed. The view
    /// marker matters for a harvestable loaded already damaged, whose mesh must be set without a
    /// new hit.
    /// </summary>
    public UpdateHarvestableDamageStageSystem(GameContext game) =>
        _harvestables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.View, GameMatcher.Harvestable, GameMatcher.HarvestableAnimator,
            GameMatcher.CurrentHP, GameMatcher.MaxHP).AnyOf(GameMatcher.CurrentHPChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        // With 4 meshes and 30 of 100 health the damage fraction is 0.7, and 0.7 * 4 = 2.8 selects
        // mesh 2; at no health the result 4 is clamped to 3. The group can be walked directly
        // because the call only swaps a mesh and changes no component.
        foreach (var harvestable in _harvestables)
            harvestable.HarvestableAnimator.UpdateDamageStage(harvestable.CurrentHP, harvestable.MaxHP);
    }
}

/// <summary>
/// As a loot holder's health falls past each stage's threshold it drops that stage's loot; a hit that crosses
/// several drops them all at once. Healing never drops and never lowers the stage reached.
/// </summary>
public sealed class LootDropOnHealthStageChangedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _holders;
    private readonly List<GameEntity> _buffer = new(16);

    /// <summary>
    /// Harvestable is not among the matched components, so any entity that has these drops loot by
    /// the same rule.
    /// </summary>
    public LootDropOnHealthStageChangedSystem(GameContext game) =>
        _holders = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.CurrentHP, GameMatcher.CurrentHPChanged, GameMatcher.MaxHP, GameMatcher.WorldPosition,
            GameMatcher.LootDropStages, GameMatcher.DropLootOnHealthStage, GameMatcher.ScatterRadius));

    public void Execute()
    {
        foreach (var holder in _holders.GetEntities(_buffer))
        {
            var stages = holder.LootDropStages;
            // With 4 stages and 45 of 100 health the fraction is 0.55, 0.55 * 4 = 2.2 is floored
            // to 2, and less one gives target 1. Coming from -1, stages 0 and 1 drop together.
            // MaxHP must be above 0, as it is the divisor.
            var target = TargetStage(holder.CurrentHP, holder.MaxHP, stages.Count);
            // A holder without an index counts as having reached no stage; the Replace at the end
            // of the loop then gives it one.
            var current = holder.hasCurrentLootDropStageIndex ? holder.CurrentLootDropStageIndex : -1;
            // Covers both a hit that stays within the current stage and healing, where the target
            // falls below the stage already reached.
            if (current >= target)
                continue;
            // Each holder gets its own list, because the list is handed over with the request and
            // must not collect another holder's loot.
            var loot = new List<LootEntry>();
            for (var i = current + 1; i <= target; i++)
            {
                // A stage without loot adds nothing but still counts as passed.
                if (stages[i].LootToDrop is { } entries)
                    loot.AddRange(entries);
            }
            if (loot.Count > 0)
                holder.ReplaceDropLootSelfRequest(loot, false, 0);
            // Stored even when there was nothing to drop, so that the stages passed are not gone
            // through again on the next hit.
            holder.ReplaceCurrentLootDropStageIndex(target);
        }
    }

    /// <summary>The highest stage reached: stage k from a damage fraction of (k + 1) / N, the last one at no health.</summary>
    public static int TargetStage(float currentHealth, float maxHealth, int stageCount) =>
        Math.Clamp((int)MathF.Floor(HarvestableDamage.Fraction(currentHealth, maxHealth) * stageCount) - 1, -1, stageCount - 1);
}

/// <summary>
/// Holds the group definition shared by the hit animation and death sound systems, so that both
/// react to the same set of entities.
/// </summary>
internal static class HarvestableGroups
{
    /// <summary>
    /// The respawn system does not use this group; its own asks for neither an id nor a world
    /// position.
    /// </summary>
    public static IGroup<GameEntity> Animated(GameContext game) =>
        game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Harvestable, GameMatcher.HarvestableAnimator, GameMatcher.WorldPosition));
}
