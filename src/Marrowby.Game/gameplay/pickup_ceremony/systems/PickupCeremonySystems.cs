/*
 * Presents picked-up items one at a time, as a small state machine kept in components on the
 * player. A loot event becomes a pending entity; the oldest one is started when the player is in
 * no ceremony, the player is then turned toward the camera, and once facing it the clip and its
 * countdown begin. When the countdown ends, the flags are cleared and the next entry can start.
 * The systems share no fields, only these components and events, so they depend on the order in
 * which PickupCeremonyFeature adds them.
 */
using System.Numerics;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Movement;
using Code.Gameplay.Parent;
using Code.Gameplay.Tools.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.PickupCeremony.Systems;

/// <summary>Every pickup by the player of an item marked for the ceremony queues one presentation.</summary>
public sealed class EnqueuePickupCeremonySystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IGroup<GameEntity> _collected;
    private readonly IGroup<GameEntity> _players;

    public EnqueuePickupCeremonySystem(GameContext game, IEntityFactory entityFactory, IItemConfigsService itemConfigs)
    {
        _game = game;
        _entityFactory = entityFactory;
        _itemConfigs = itemConfigs;
        _collected = game.GetEvents(GameMatcher.LootCollectedEvent);
        _players = game.GetGroup(GameMatcher.Player);
    }

    public void Execute()
    {
        foreach (var collected in _collected)
        {
            var pickup = collected.lootCollectedEvent;
            var config = _itemConfigs.GetItemConfig(pickup.ItemTypeId);
            // This also filters out a missing config and a config without a clip, so the queued
            // clip is never null.
            if (config is not { PlaysPickupCeremony: true, PickupCeremonyClip: { } clip })
                continue;
            // The loot event may name a collector other than the player, so membership of the
            // player group decides.
            if (_game.GetEntityWithId(pickup.EntityId) is not { } collector || !_players.ContainsEntity(collector))
                continue;
            // The clip travels with the entry, so starting the ceremony later needs no second
            // config lookup.
            var pending = _entityFactory.Game().AddPickupAnimationClip(clip).AddPickupCeremonyItemTypeId(pickup.ItemTypeId);
            pending.isPendingPickupCeremony = true;
        }
    }
}

/// <summary>
/// Starts the oldest queued presentation on a player outside one: it stops, cannot be hurt, drops any attack under way
/// and holds the item. An item without a tool model is presented empty-handed; the item itself is the inventory's.
/// </summary>
public sealed class StartNextPickupCeremonySystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IToolsConfigsService _toolConfigs;
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _pending;
    private readonly List<GameEntity> _buffer = new(16);

    public StartNextPickupCeremonySystem(GameContext game, IEntityFactory entityFactory, IToolsConfigsService toolConfigs)
    {
        _entityFactory = entityFactory;
        _toolConfigs = toolConfigs;
        // The NoneOf part keeps ceremonies from overlapping: setting the flag takes the player out
        // of this group until TickPickupCeremonySystem clears it. As that system runs later in the
        // feature, the next entry starts on the following pass at the earliest.
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.MovementDirection, GameMatcher.Velocity)
            .NoneOf(GameMatcher.PlayingPickupCeremony));
        _pending = game.GetGroup(GameMatcher.AllOf(GameMatcher.PendingPickupCeremony, GameMatcher.PickupAnimationClip));
    }

    public void Execute()
    {
        // This guard is what allows the null-forgiving operators below: there is a player, and the
        // search finds at least one entry.
        if (_players.count == 0 || _pending.count == 0)
            return;
        var player = _players.GetSingleEntity()!;
        GameEntity? next = null;
        foreach (var entry in _pending.GetEntities(_buffer))
        {
            // Picks by creation index rather than relying on group order; entries 7, 4 and 9 yield
            // 4.
            if (next is null || entry.creationIndex < next.creationIndex)
                next = entry;
        }

        player.ReplacePickupAnimationClip(next!.PickupAnimationClip);
        player.isPlayingPickupCeremony = true;
        player.isInvulnerable = true;
        // Input and movement systems leave a player in a ceremony alone, so the last direction and
        // velocity would otherwise linger.
        player.ReplaceMovementDirection(Vector3.Zero);
        player.ReplaceVelocity(Vector3.Zero);
        // Elapsed time and impact count go together with the flag, so no progress of the
        // broken-off attack is left behind.
        if (player.isAttacking)
        {
            player.isAttacking = false;
            player.SafeRemoveAttackElapsed();
            player.SafeRemoveAttackImpactCount();
        }
        ShowItem(player, next.PickupCeremonyItemTypeId);
        // Takes the entry off the queue; it must follow the last read of its clip and item type.
        next.Destroy();
    }

    private void ShowItem(GameEntity player, Code.Gameplay.Loot.ItemTypeId itemTypeId)
    {
        // The holder is needed as parent, and the id as owner, by which the tool is found again
        // for removal. Without either, the ceremony goes on empty-handed.
        if (!player.hasToolHolder || !player.hasId)
            return;
        var tool = _toolConfigs.GetToolConfigByItemType(itemTypeId);
        if (tool?.ToolAsset is not { } asset || string.IsNullOrEmpty(asset.AssetGUID))
        {
            EngineLog.LogWarning($"[PickupCeremony] {itemTypeId} has no tool model; its ceremony plays without the item in hand.");
            return;
        }
        var weapon = _entityFactory.Game().AddOwnerId(player.Id);
        weapon.isPickupCeremonyWeapon = true;
        weapon.SetParent(player.ToolHolder).AddViewAssetReference(asset);
    }
}

/// <summary>During the ceremony the player turns to face the camera that follows it.</summary>
public sealed class FacePlayerToCameraSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _cameras;
    private readonly List<GameEntity> _buffer = new(16);

    public FacePlayerToCameraSystem(GameContext game)
    {
        // The animation flag is not excluded, so the look direction keeps following the camera
        // while the clip plays.
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldRotation, GameMatcher.PlayingPickupCeremony));
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.WorldRotation));
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            foreach (var camera in _cameras)
            {
                if (!camera.hasTargetId || !player.hasId || camera.TargetId != player.Id)
                    continue;
                var forward = Vector3.Transform(Vector3.UnitZ, camera.WorldRotation);
                // The reverse of the camera's view, flattened to the ground, points the player at
                // it: forward (0, -0.6, 0.8) becomes (0, 0, -1) after normalizing. A camera
                // looking straight down leaves zero, and the look direction stays as it was.
                var toCamera = new Vector3(-forward.X, 0f, -forward.Z);
                if (toCamera.LengthSquared() > 0f)
                    player.ReplaceLookDirection(EngineMath.NormalizedOrZero(toCamera));
            }
        }
    }
}

/// <summary>Once the player faces its look direction within a few degrees, the clip phase begins.</summary>
public sealed class StartPickupAnimationWhenFacingCameraSystem : IExecuteSystem
{
    public const float FacingThresholdDegrees = 5f;

    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(16);

    public StartPickupAnimationWhenFacingCameraSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldRotation, GameMatcher.LookDirection,
            GameMatcher.PickupAnimationClip, GameMatcher.PlayingPickupCeremony).NoneOf(GameMatcher.PlayingPickupAnimation));
    }

    public void Execute()
    {
        // Works on a copy, since setting the animation flag removes the player from the group
        // during the loop.
        foreach (var player in _players.GetEntities(_buffer))
        {
            var facing = MovementMath.Flat(Vector3.Transform(Vector3.UnitZ, player.WorldRotation));
            var look = MovementMath.Flat(player.LookDirection);
            // A direction with no horizontal part has no usable angle. AngleDegrees would return 0
            // for it and start the clip at once, so the player waits instead.
            if (!(facing.LengthSquared() > 0f) || !(look.LengthSquared() > 0f))
                continue;
            if (AngleDegrees(facing, look) > FacingThresholdDegrees)
                continue;
            player.isPlayingPickupAnimation = true;
            // The countdown system runs later in the same pass and already takes off one delta: a
            // clip of 2 seconds with a delta of 0.1 leaves 1.9.
            player.ReplacePickupCeremonyTimeLeft(player.PickupAnimationClip.Length);
            // Without an id no event is raised and no clip plays, yet the countdown still runs and
            // ends the ceremony.
            if (player.hasId)
                _entityFactory.Event().AddPickupAnimationStartedEvent(player.Id);
        }
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var root = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (root < 1e-15f)
            return 0f;
        // Rounding can push the quotient just past 1, where Acos gives NaN; the clamp prevents
        // that. For (0, 0, 1) and (1, 0, 0) the quotient is 0 and the result 90 degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / root, -1f, 1f)) * (180f / MathF.PI);
    }
}

/// <summary>The pickup clip plays over the whole body the frame after the clip phase began.</summary>
public sealed class PlayPlayerPickupAnimationSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _started;
    private readonly IGroup<GameEntity> _players;

    public PlayPlayerPickupAnimationSystem(GameContext game)
    {
        _game = game;
        _started = game.GetEvents(GameMatcher.PickupAnimationStartedEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CharacterAnimator, GameMatcher.PickupAnimationClip));
    }

    public void Execute()
    {
        foreach (var started in _started)
        {
            // The event carries only an id, so the player is looked up afresh and must still have
            // both an animator and a clip.
            if (_game.GetEntityWithId(started.pickupAnimationStartedEvent.PlayerId) is { } player && _players.ContainsEntity(player))
                player.CharacterAnimator.PlayPickup(player.PickupAnimationClip);
        }
    }
}

/// <summary>Counts the clip phase down; at its end the player is free again and the item in hand goes.</summary>
public sealed class TickPickupCeremonySystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _weapons;
    private readonly List<GameEntity> _buffer = new(16);
    /// <summary>
    /// Separate from the player buffer, because it is filled while that one is still being
    /// iterated.
    /// </summary>
    private readonly List<GameEntity> _weaponBuffer = new(8);

    public TickPickupCeremonySystem(GameContext game, ITimeService time)
    {
        _time = time;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.PlayingPickupAnimation, GameMatcher.PickupCeremonyTimeLeft));
        _weapons = game.GetGroup(GameMatcher.AllOf(GameMatcher.PickupCeremonyWeapon, GameMatcher.OwnerId));
    }

    public void Execute()
    {
        foreach (var player in _players.GetEntities(_buffer))
        {
            var left = player.PickupCeremonyTimeLeft - _time.DeltaTime;
            // Ends at zero or below, so overshoot is dropped: 0.01 left with a delta of 0.016
            // finishes now.
            if (left > 0f)
            {
                player.ReplacePickupCeremonyTimeLeft(left);
                continue;
            }
            player.isPlayingPickupAnimation = false;
            // Puts the player back into the group StartNextPickupCeremonySystem draws from, so a
            // waiting entry can follow.
            player.isPlayingPickupCeremony = false;
            player.isInvulnerable = false;
            player.RemovePickupCeremonyTimeLeft();
            player.SafeRemovePickupAnimationClip();
            foreach (var weapon in _weapons.GetEntities(_weaponBuffer))
            {
                // Matching by owner spares tools held for anyone else; the tool is only marked
                // here, not destroyed on the spot.
                if (player.hasId && weapon.OwnerId == player.Id)
                    weapon.isDestructed = true;
            }
        }
    }
}
