/*
 * Hands out the starting items in two steps, because the player entity may not exist yet at
 * initialization. Initialize decides whether the game is new and loads the config into _pending;
 * Execute waits for a player, creates one request per item and clears _pending. The items reach
 * the inventory when ChangeItemByRequestSystem applies those requests, within the player's free
 * capacity for slot-taking types.
 */
using Code.Gameplay.Inventory.Configs;
using Code.Gameplay.Inventory.Factory;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.Storage;

namespace Code.Gameplay.Inventory.Systems;

/// <summary>
/// In a new game (the progress holds no player yet) the player receives the starting inventory, through ordinary
/// change requests, in the first frame in which it exists.
/// </summary>
public sealed class GiveStartingItemsSystem : IInitializeSystem, IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IAssetsService _assets;
    private readonly IInventoryFactory _inventoryFactory;
    private readonly IGroup<GameEntity> _players;
    /// <summary>
    /// Non-null only while starting items are still owed; null makes Execute return at once.
    /// </summary>
    private StartingInventoryConfig? _pending;

    public GiveStartingItemsSystem(GameContext game, ISaveLoadService saveLoadService, IAssetsService assets, IInventoryFactory inventoryFactory)
    {
        _saveLoadService = saveLoadService;
        _assets = assets;
        _inventoryFactory = inventoryFactory;
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.Id));
    }

    public void Initialize()
    {
        if (_saveLoadService.Get<GeneralSaveFile>().Player is not null)
            return;
        _pending = _assets.Load<StartingInventoryConfig>(StartingInventoryConfig.Key);
        if (_pending is null)
            EngineLog.LogWarning($"[Inventory] No '{StartingInventoryConfig.Key}' asset: a new game starts with empty hands.");
    }

    public void Execute()
    {
        if (_pending is null)
            return;
        foreach (var player in _players)
        {
            foreach (var item in _pending.Items)
            {
                // A zero amount would change nothing and a negative one would be a request to
                // remove items.
                if (item.amount > 0)
                    _inventoryFactory.CreateChangeItemRequest(item.itemTypeId, item.amount, player.Id);
            }
            // Cleared after the first player is served, even if no item qualified, so the items
            // are given once.
            _pending = null;
            return;
        }
    }
}
