using Code.Common.Animation;
using Code.Gameplay.Inventory.Factory;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Player.Services;
using Code.Gameplay.Spawners.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Player.Systems;

/// <summary>The player named by a ready event, when it belongs to the given group.</summary>
internal static class PlayerEvents
{
    public static GameEntity? Player(GameContext game, IGroup<GameEntity> players, int id) =>
        game.GetEntityWithId(id) is { } player && players.ContainsEntity(player) ? player : null;
}

/// <summary>On a respawn with a reset the player is put back on the active spawn point, facing its way.</summary>
public sealed class MovePlayerToActiveSpawnPointOnRespawnSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ISpawnerQuery _spawnerQuery;
    private readonly IGroup<GameEntity> _respawns;
    private readonly IGroup<GameEntity> _players;

    public MovePlayerToActiveSpawnPointOnRespawnSystem(GameContext game, ISpawnerQuery spawnerQuery)
    {
        _game = game;
        _spawnerQuery = spawnerQuery;
        _respawns = game.GetEvents(GameMatcher.RespawnedEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Rigidbody));
    }

    public void Execute()
    {
        foreach (var respawn in _respawns)
        {
            var respawned = respawn.respawnedEvent;
            if (!respawned.ShouldResetOnRespawn || PlayerEvents.Player(_game, _players, respawned.Id) is not { } player)
                continue;
            if (_spawnerQuery.GetActivePlayerSpawnPoint() is not { hasTransform: true } spawnPoint)
                continue;
            var point = spawnPoint.Transform;
            player.Rigidbody.position = point.position;
            player.Rigidbody.rotation = point.rotation;
            player.ReplaceWorldPosition(point.position);
            player.ReplaceWorldRotation(point.rotation);
            player.ReplaceLookDirection(point.forward);
        }
    }
}

/// <summary>On a respawn with a reset the loot the player dropped on dying shrinks away.</summary>
public sealed class DestroyPermanentLootOnPlayerRespawnSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _respawns;
    private readonly IGroup<GameEntity> _players;
    private readonly IGroup<GameEntity> _permanentLoot;
    private readonly List<GameEntity> _buffer = new(32);

    public DestroyPermanentLootOnPlayerRespawnSystem(GameContext game)
    {
        _game = game;
        _respawns = game.GetEvents(GameMatcher.RespawnedEvent);
        _players = game.GetGroup(GameMatcher.Player);
        _permanentLoot = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Permanent)
            .NoneOf(GameMatcher.LootLifetimeExpired, GameMatcher.LootDestroying));
    }

    public void Execute()
    {
        foreach (var respawn in _respawns)
        {
            var respawned = respawn.respawnedEvent;
            if (!respawned.ShouldResetOnRespawn || PlayerEvents.Player(_game, _players, respawned.Id) is null)
                continue;
            foreach (var loot in _permanentLoot.GetEntities(_buffer))
                loot.isLootLifetimeExpired = true;
        }
    }
}

/// <summary>The resources the player carries fall around it as loot that stays until it is collected.</summary>
public sealed class DropInventoryResourcesOnPlayerDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventory;
    private readonly IPlayerConfigsService _configs;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _players;

    public DropInventoryResourcesOnPlayerDeathSystem(GameContext game, IInventoryQuery inventory, IPlayerConfigsService configs)
    {
        _game = game;
        _inventory = inventory;
        _configs = configs;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.ScatterRadius));
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            if (PlayerEvents.Player(_game, _players, death.deathEvent.DeadEntityId) is not { } player)
                continue;
            var items = _inventory.GetPlayerResourceItems();
            if (items.Count == 0)
                continue;
            var loot = new List<LootEntry>(items.Count);
            foreach (var item in items)
                loot.Add(new LootEntry(item.ItemTypeId, item.Amount, item.Amount, _configs.PlayerConfig.LootDropCap));
            player.ReplaceDropLootSelfRequest(loot, true, 0f);
        }
    }
}

/// <summary>The carried resources leave the inventory; tools, cash and the other slotless items stay.</summary>
public sealed class ClearPlayerResourcesOnDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IInventoryQuery _inventory;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _players;

    public ClearPlayerResourcesOnDeathSystem(GameContext game, IInventoryQuery inventory, IInventoryFactory inventoryFactory)
    {
        _game = game;
        _inventory = inventory;
        _inventoryFactory = inventoryFactory;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id));
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            if (PlayerEvents.Player(_game, _players, death.deathEvent.DeadEntityId) is not { } player)
                continue;
            foreach (var item in _inventory.GetPlayerResourceItems())
                _inventoryFactory.CreateChangeItemRequest(item.ItemTypeId, -item.Amount, player.Id);
        }
    }
}

/// <summary>
/// On the player's death the defeat window offers the way back. Until that window is built the player is sent back
/// at once, with a reset, so a death never leaves the game stuck with a dead player.
/// </summary>
public sealed class ShowDefeatOnPlayerDeathSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _players;

    public ShowDefeatOnPlayerDeathSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id));
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            if (PlayerEvents.Player(_game, _players, death.deathEvent.DeadEntityId) is not { } player)
                continue;
            EngineLog.Log("[Player] The player died; there is no defeat window yet, so it respawns at the active spawn point.");
            _entityFactory.Request().AddRespawnRequest(player.Id, true);
        }
    }
}

/// <summary>
/// The player falls with a death clip of its animation set. A set without one is a content mistake: the rig's own
/// fallen pose is shown instead, with a warning, rather than failing.
/// </summary>
public sealed class PlayPlayerDeathAnimationSystem : IExecuteSystem
{
    private static readonly AnimationClip FallenPose = new() { Name = "Player_Fallen", Length = 1.2f, Pose = PoseKind.Death };

    private readonly GameContext _game;
    private readonly IPlayerConfigsService _configs;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _players;

    public PlayPlayerDeathAnimationSystem(GameContext game, IPlayerConfigsService configs)
    {
        _game = game;
        _configs = configs;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CharacterAnimator));
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            if (PlayerEvents.Player(_game, _players, death.deathEvent.DeadEntityId) is { } player)
                player.CharacterAnimator.PlayDeath(DeathClip());
        }
    }

    private AnimationClip DeathClip()
    {
        var animations = _configs.PlayerConfig.Animations;
        if (animations is not null && HasDeathClip(animations))
        {
            var clip = animations.GetRandomClip(AnimationTypeId.Death).Clip;
            if (clip is not null)
                return clip;
        }
        EngineLog.LogWarning("[Player] The player's animation set has no Death clip; the fallen pose is shown instead.");
        return FallenPose;
    }

    private static bool HasDeathClip(AnimationsConfig animations)
    {
        foreach (var entry in animations.entries ?? [])
        {
            if (entry.AnimationTypeId == AnimationTypeId.Death && entry.Clips.Length > 0)
                return true;
        }
        return false;
    }
}
