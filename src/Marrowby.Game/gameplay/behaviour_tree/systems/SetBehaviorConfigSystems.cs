using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Ecs;
using QuorrinKit.AssetManagement;

namespace Code.Gameplay.BehaviourTree.Systems;

/// <summary>Loads the external tree named by an asset reference and assigns it to the entity's tree (stopped).</summary>
public sealed class SetBehaviorConfigByAssetReferenceSystem : IExecuteSystem
{
    private readonly IAssetsService _assetsService;
    private readonly IGroup<GameEntity> _treeOwners;
    private readonly List<GameEntity> _buffer = new(16);

    public SetBehaviorConfigByAssetReferenceSystem(GameContext game, IAssetsService assetsService)
    {
        _assetsService = assetsService;
        _treeOwners = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.BehaviourTree, GameMatcher.ExternalBehaviourConfigAssetReference)
            .NoneOf(GameMatcher.ExternalBehaviourConfig));
    }

    public void Execute()
    {
        foreach (var entity in _treeOwners.GetEntities(_buffer))
            BehaviourConfigAssignment.Assign(entity, _assetsService.Load<ExternalBehavior>(entity.ExternalBehaviourConfigAssetReference.AssetGUID));
    }
}

/// <summary>The same by addressable key; no feature creates it.</summary>
public sealed class SetBehaviorConfigByAddressSystem : IExecuteSystem
{
    private readonly IAssetsService _assetsService;
    private readonly IGroup<GameEntity> _treeOwners;
    private readonly List<GameEntity> _buffer = new(16);

    public SetBehaviorConfigByAddressSystem(GameContext game, IAssetsService assetsService)
    {
        _assetsService = assetsService;
        _treeOwners = game.GetGroup(GameMatcher
            .AllOf(GameMatcher.BehaviourTree, GameMatcher.ExternalBehaviourConfigAddress)
            .NoneOf(GameMatcher.ExternalBehaviourConfig));
    }

    public void Execute()
    {
        foreach (var entity in _treeOwners.GetEntities(_buffer))
            BehaviourConfigAssignment.Assign(entity, _assetsService.Load<ExternalBehavior>(entity.ExternalBehaviourConfigAddress));
    }
}

internal static class BehaviourConfigAssignment
{
    /// <summary>Records the loaded tree (null when it could not be loaded, so the entity is not tried again) and gives it to the stopped tree.</summary>
    public static void Assign(GameEntity entity, ExternalBehavior? loaded)
    {
        entity.AddExternalBehaviourConfig(loaded!);
        var tree = entity.BehaviourTree;
        tree.DisableBehavior();
        tree.ExternalBehavior = loaded;
    }
}
