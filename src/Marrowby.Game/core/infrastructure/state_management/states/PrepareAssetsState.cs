/*
 * Fills the asset cache between migration and the opening of the gameplay windows. Enter first
 * loads the interface assets and five prefabs through blocking calls, then walks the item,
 * customer, enemy and worker configs and only starts a load for each asset they reference.
 * PrepareGameplayState is therefore entered while those last loads may still be running. The
 * loaded assets are not kept here: what counts is the handle that the asset service caches for
 * each key.
 */
using Marrowby.Platform.Tasks;
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Enemy.Services;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Workers.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using QuorrinKit.AssetManagement;
using QuorrinKit.StateManagement;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>Fills the asset cache with the interface assets and the view templates, and starts warming up the rest.</summary>
public class PrepareAssetsState : IState, IEnter
{
    /// <summary>
    /// Equals the category AssetsService uses in LoadAllAsync, so cleaning up "common" releases the
    /// assets of both.
    /// </summary>
    private const string CommonCategory = "common";

    private readonly IAssetsService _assets;
    private readonly IGameStateMachine _gameStateMachine;
    private readonly IItemConfigsService _itemConfigsService;
    private readonly ICustomerConfigsService _customerConfigsService;
    private readonly IEnemyConfigsService _enemyConfigsService;
    private readonly IWorkerConfigsService _workerConfigsService;

    public PrepareAssetsState(IAssetsService assets, IGameStateMachine gameStateMachine, IItemConfigsService itemConfigsService,
        ICustomerConfigsService customerConfigsService, IEnemyConfigsService enemyConfigsService, IWorkerConfigsService workerConfigsService)
    {
        _assets = assets;
        _gameStateMachine = gameStateMachine;
        _itemConfigsService = itemConfigsService;
        _customerConfigsService = customerConfigsService;
        _enemyConfigsService = enemyConfigsService;
        _workerConfigsService = workerConfigsService;
    }

    public virtual void Enter()
    {
        PrepareUiAssets();
        PreparePrefabs();
        PrepareItemAssets();
        PrepareCustomerAssets();
        PrepareEnemyAssets();
        PrepareWorkerAssets();
        _gameStateMachine.Enter<PrepareGameplayState>();
    }

    /// <summary>
    /// The returned array is dropped, since the call is made to fill the cache. AssetsService files
    /// no category for these loads, so cleaning up a category does not release them.
    /// </summary>
    private void PrepareUiAssets() => _assets.GetAssetsByLabel<object>(Addresses.Labels.UI);

    private void PreparePrefabs()
    {
        // The results are ignored: a prefab that can't be loaded gives null and does not stop the
        // startup here.
        _assets.Load<SceneObject>(Addresses.Prefabs.LootDropPrefabKey);
        _assets.Load<SceneObject>(Addresses.Prefabs.ResourceTransferPrefabKey);
        _assets.Load<SceneObject>(Addresses.Prefabs.ResourceBoxPrefabKey);
        _assets.Load<SceneObject>(Addresses.Prefabs.LootPileItemPrefabKey);
        _assets.Load<SceneObject>(Addresses.Prefabs.InventoryFullViewPrefabKey);
    }

    private void PrepareItemAssets()
    {
        foreach (var config in _itemConfigsService.GetAllConfigs())
        {
            // One item config can start up to three loads; references shared between configs end
            // in the same cached handle.
            WarmupAsset(config.ItemAsset);
            WarmupAsset(config.ResourceBoxItemAsset);
            WarmupAsset(config.PlateItemAsset);
        }
    }

    private void PrepareCustomerAssets()
    {
        foreach (var config in _customerConfigsService.GetAllConfigs())
            WarmupAsset(config.customerAsset);
    }

    private void PrepareEnemyAssets()
    {
        foreach (var config in _enemyConfigsService.GetAllConfigs())
            WarmupAsset(config.EnemyAsset);
    }

    private void PrepareWorkerAssets()
    {
        foreach (var config in _workerConfigsService.GetAllConfigs())
            WarmupAsset(config.workerAsset);
    }

    private void WarmupAsset(AssetReference? asset)
    {
        // A config may leave a reference empty; it is skipped, because there is no key to load by.
        if (asset is null || !asset.RuntimeKeyIsValid())
            return;
        // The load is started and not awaited. AssetsService caches its handle at once under the
        // asset's GUID, so a later load through an equal reference joins it instead of starting
        // another.
        _assets.LoadAsync<SceneObject>(asset, CommonCategory, CancellationToken.None).Forget();
    }
}
