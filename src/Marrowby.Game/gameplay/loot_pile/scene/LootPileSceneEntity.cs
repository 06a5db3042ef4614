/*
 * Places a loot pile in the scene: the factory creates the pile at this object's position, and the
 * serialized settings are then added as components that the pile systems read.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.LootPile.Factory;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.LootPile.Scene;

/// <summary>A spot in the scene where payments stack up as loot items in a small grid.</summary>
public sealed class LootPileSceneEntity : SceneGameEntityView
{
    [Serialized] private ItemTypeId itemTypeId = ItemTypeId.Cash;
    [Serialized] private Vector2Int gridSize = new(3, 3);
    /// <summary>
    /// With the default 3 by 3 grid a layer holds nine cells, so cell 9 starts layer 1, which lies
    /// 0.1 above the ground layer.
    /// </summary>
    [Serialized] private Vector3 cellSize = new(0.25f, 0.1f, 0.25f);
    [Serialized] private float stackPullDelay = 0.2f;
    [Serialized] private int itemAmount = 1;
    [Serialized] private float spawnInterval = 0.05f;

    private ILootPileFactory _factory = null!;

    public void Construct(ILootPileFactory factory) => _factory = factory;

    public override void ResolveReferences()
    {
    }

    protected override GameEntity BuildEntity() => _factory.CreateScenePile(Transform.position)
        .AddPileGridSize(gridSize)
        .AddPileCellSize(cellSize)
        .AddPileStackPullDelay(stackPullDelay)
        .AddPileItemTypeId(itemTypeId)
        .AddPileItemAmount(itemAmount)
        .AddPileSpawnInterval(spawnInterval);
}
