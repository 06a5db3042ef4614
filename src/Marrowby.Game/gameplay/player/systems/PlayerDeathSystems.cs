using Code.Common.Animation;
using Code.Common.Extensions;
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
using Code.UI.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Player.Systems;

/// <summary>
/// Base of the systems that act on the player's death: each ready death event whose unit is a member of the system's
/// player group is handed to <see cref="OnPlayerDied"/>.
/// </summary>
public abstract class PlayerDeathReactionSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _deaths;
    private readonly IGroup<GameEntity> _players;

    protected PlayerDeathReactionSystem(GameContext game, IMatcher<GameEntity> players)
    {
        _game = game;
        _deaths = game.GetEvents(GameMatcher.DeathEvent);
        _players = game.GetGroup(players);
    }

    public void Execute()
    {
        foreach (var death in _deaths)
        {
            if (_game.GetEntityWithId(death.deathEvent.DeadEntityId) is { } player && _players.ContainsEntity(player))
                OnPlayerDied(player);
        }
    }

    protected abstract void OnPlayerDied(GameEntity player);
}

/// <summary>Base of the systems that act on a respawn of the player with a reset; respawns without one are left alone.</summary>
public abstract class PlayerResetRespawnReactionSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _respawns;
    private readonly IGroup<GameEntity> _players;

    protected PlayerResetRespawnReactionSystem(GameContext game, IMatcher<GameEntity> players)
    {
        _game = game;
        _respawns = game.GetEvents(GameMatcher.RespawnedEvent);
        _players = game.GetGroup(players);
    }

    public void Execute()
    {
        foreach (var respawn in _respawns)
        {
            var respawned = respawn.respawnedEvent;
            if (respawned.ShouldResetOnRespawn && _game.GetEntityWithId(respawned.Id) is { } player && _players.ContainsEntity(player))
                OnPlayerRespawned(player);
        }
    }

    protected abstract void OnPlayerRespawned(GameEntity player);
}

/// <summary>On a respawn with a reset the player is put back on the active spawn point, facing its way.</summary>
public sealed class MovePlayerToActiveSpawnPointOnRespawnSystem : PlayerResetRespawnReactionSystem
{
    private readonly ISpawnerQuery _spawnerQuery;

    public MovePlayerToActiveSpawnPointOnRespawnSystem(GameContext game, ISpawnerQuery spawnerQuery)
        : base(game, GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Rigidbody)) => _spawnerQuery = spawnerQuery;

    protected override void OnPlayerRespawned(GameEntity player)
    {
        if (_spawnerQuery.GetActivePlayerSpawnPoint() is not { hasTransform: true } spawnPoint)
            return;
        var point = spawnPoint.Transform;
        player.Rigidbody.position = point.position;
        player.Rigidbody.rotation = point.rotation;
        player.ReplaceWorldPosition(point.position);
        player.ReplaceWorldRotation(point.rotation);
        player.ReplaceLookDirection(point.forward);
    }
}

/// <summary>On a respawn with a reset the loot the player dropped on dying shrinks away.</summary>
public sealed class DestroyPermanentLootOnPlayerRespawnSystem : PlayerResetRespawnReactionSystem
{
    private readonly IGroup<GameEntity> _permanentLoot;
    private readonly List<GameEntity> _buffer = new(32);

    public DestroyPermanentLootOnPlayerRespawnSystem(GameContext game)
        : base(game, GameMatcher.Player) =>
        _permanentLoot = game.GetGroup(GameMatcher.AllOf(GameMatcher.Loot, GameMatcher.Permanent)
            .NoneOf(GameMatcher.LootLifetimeExpired, GameMatcher.LootDestroying));

    protected override void OnPlayerRespawned(GameEntity player)
    {
        foreach (var loot in _permanentLoot.GetEntities(_buffer))
            loot.isLootLifetimeExpired = true;
    }
}

/// <summary>The resources the player carries fall around it as loot that stays until it is collected.</summary>
public sealed class DropInventoryResourcesOnPlayerDeathSystem : PlayerDeathReactionSystem
{
    private readonly IInventoryQuery _inventory;
    private readonly IPlayerConfigsService _configs;

    public DropInventoryResourcesOnPlayerDeathSystem(GameContext game, IInventoryQuery inventory, IPlayerConfigsService configs)
        : base(game, GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id, GameMatcher.WorldPosition, GameMatcher.ScatterRadius))
    {
        _inventory = inventory;
        _configs = configs;
    }

    protected override void OnPlayerDied(GameEntity player)
    {
        var items = _inventory.GetPlayerResourceItems();
        if (items.Count == 0)
            return;
        var loot = new List<LootEntry>(items.Count);
        foreach (var item in items)
            loot.Add(new LootEntry(item.ItemTypeId, item.Amount, item.Amount, _configs.PlayerConfig.LootDropCap));
        // Replaced, not added: a drop request still pending on the player (two deaths before the loot feature ran)
        // would make an add fail, and that failure would be fatal.
        player.ReplaceDropLootSelfRequest(loot, true, 0f);
    }
}

/// <summary>The carried resources leave the inventory; tools, cash and the other slotless items stay.</summary>
public sealed class ClearPlayerResourcesOnDeathSystem : PlayerDeathReactionSystem
{
    private readonly IInventoryQuery _inventory;
    private readonly IInventoryFactory _inventoryFactory;

    public ClearPlayerResourcesOnDeathSystem(GameContext game, IInventoryQuery inventory, IInventoryFactory inventoryFactory)
        : base(game, GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id))
    {
        _inventory = inventory;
        _inventoryFactory = inventoryFactory;
    }

    protected override void OnPlayerDied(GameEntity player)
    {
        foreach (var item in _inventory.GetPlayerResourceItems())
            _inventoryFactory.CreateChangeItemRequest(item.ItemTypeId, -item.Amount, player.Id);
    }
}

/// <summary>
/// On the player's death the defeat window opens with the resources the player carried (still in the inventory this
/// frame: the change requests that empty it are applied in the next one). The window sends the respawn request.
/// </summary>
public sealed class ShowDefeatOnPlayerDeathSystem : PlayerDeathReactionSystem
{
    private readonly IUiService _uiService;
    private readonly IInventoryQuery _inventory;

    public ShowDefeatOnPlayerDeathSystem(GameContext game, IUiService uiService, IInventoryQuery inventory)
        : base(game, GameMatcher.Player)
    {
        _uiService = uiService;
        _inventory = inventory;
    }

    protected override void OnPlayerDied(GameEntity player)
    {
        var lostItems = _inventory.GetPlayerResourceItems();
        _uiService.OpenWindow<DefeatWindow>(window => window.Setup(lostItems), true, CancellationToken.None).ForgetNonFatal();
    }
}

/// <summary>
/// The player falls with a death clip of its animation set, started at once on both layers. The set must hold one: a set
/// without it fails in the clip lookup (a content mistake, fatal like every uncaught error).
/// </summary>
public sealed class PlayPlayerDeathAnimationSystem : PlayerDeathReactionSystem
{
    private readonly IPlayerConfigsService _configs;

    public PlayPlayerDeathAnimationSystem(GameContext game, IPlayerConfigsService configs)
        : base(game, GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CharacterAnimator)) => _configs = configs;

    protected override void OnPlayerDied(GameEntity player) =>
        player.CharacterAnimator.PlayDeath(_configs.PlayerConfig.Animations!.GetRandomClip(AnimationTypeId.Death).Clip!);
}
