/*
 * Builds loot entities for loot placed in a scene, for drops made at run time and for drops
 * restored from a save. Each way starts from one base step that sets item, amount, position,
 * movement and pull settings, then adds its own flags. Split-off pieces and restored drops are
 * run-time drops first, which gives them an id and a view key; scene loot gets neither here.
 */
using System.Numerics;
using Code.Gameplay.Loot.Services;
using Code.Gameplay.Loot.Snapshots;
using Code.Gameplay.Movement;
using Code.Gameplay.Pullable;
using Code.Gameplay.Pullable.Services;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Loot.Factory;

public interface ILootFactory
{
    GameEntity CreateSceneLoot(LootSnapshot lootSnapshot, ItemTypeId itemTypeId, int amount, Vector3 spawnPosition);

    GameEntity CreateRuntimeLoot(ItemTypeId itemTypeId, int amount, Vector3 spawnPosition);

    /// <summary>Takes <paramref name="amount"/> units off the loot into a new collectable piece at its position.</summary>
    GameEntity Split(GameEntity loot, int amount);

    GameEntity CreatePersistentLootDrop(LootDropSnapshot snapshot);

    LootSnapshot CreateDefaultSnapshot(string sceneEntityGuid, bool isCollectable);
}

public sealed class LootFactory : ILootFactory
{
    /// <summary>The expiry of loot that never expires by itself (the player's death loot).</summary>
    public const double NeverExpires = double.MaxValue;

    private readonly IEntityFactory _entityFactory;
    private readonly IPullableConfigsService _pullableConfigs;
    private readonly IItemConfigsService _itemConfigs;
    private readonly IIdentifierService _identifiers;

    public LootFactory(IEntityFactory entityFactory, IPullableConfigsService pullableConfigs, IItemConfigsService itemConfigs, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _pullableConfigs = pullableConfigs;
        _itemConfigs = itemConfigs;
        _identifiers = identifiers;
    }

    public GameEntity CreateSceneLoot(LootSnapshot lootSnapshot, ItemTypeId itemTypeId, int amount, Vector3 spawnPosition)
    {
        // Loot already collected is still created, so its state lives on in the entity, but it can
        // be neither pulled nor collected even if its snapshot calls it collectable.
        var canInteract = !lootSnapshot.IsCollected && lootSnapshot.IsCollectable;
        var loot = CreateLootBase(itemTypeId, amount, spawnPosition);
        loot.isPullable = canInteract;
        loot.isCollectable = canInteract;
        loot.isCollected = lootSnapshot.IsCollected;
        loot.isRevealed = lootSnapshot.IsRevealed;
        loot.CanBePulled = canInteract;
        loot.CanBeCollected = canInteract;
        return loot;
    }

    /// <summary>
    /// Does not set isCollectable; Split and CreatePersistentLootDrop set it on the result, and
    /// another caller has to decide that itself.
    /// </summary>
    public GameEntity CreateRuntimeLoot(ItemTypeId itemTypeId, int amount, Vector3 spawnPosition)
    {
        var loot = CreateLootBase(itemTypeId, amount, spawnPosition);
        loot.AddId(_identifiers.Next());
        loot.isLootDropItem = true;
        loot.AddViewAddressableKey(Addresses.Prefabs.LootDropPrefabKey);
        loot.CanBePulled = true;
        loot.CanBeCollected = true;
        return loot;
    }

    public GameEntity Split(GameEntity loot, int amount)
    {
        // Units move and none are made: splitting 3 off 10 leaves 7 here and puts 3 in the piece.
        // The caller must pass at least 1 and no more than the loot holds; taking all of it leaves
        // this entity in place with 0.
        loot.ReplaceLootAmount(loot.LootAmount - amount);
        var piece = CreateRuntimeLoot(loot.LootItemTypeId, amount, loot.WorldPosition);
        piece.isCollectable = true;
        if (loot.isPersistent)
        {
            // A piece split off saved loot is saved like the rest of it: left unsaved, its units would be lost at the
            // next start.
            piece.isPersistent = true;
            piece.isPermanent = loot.isPermanent;
            // The piece takes over the same moment of expiry, so splitting does not prolong its
            // life.
            if (loot.hasLootExpiresAtUnixTime)
                piece.AddLootExpiresAtUnixTime(loot.LootExpiresAtUnixTime);
        }
        return piece;
    }

    public GameEntity CreatePersistentLootDrop(LootDropSnapshot snapshot)
    {
        var drop = CreateRuntimeLoot(snapshot.ItemTypeId, snapshot.Amount, snapshot.Position);
        drop.isPersistent = true;
        drop.isCollectable = true;
        // An expiry at or past the snapshot's Never mark makes the drop permanent and is stored as
        // the largest double, which no clock reaches. An earlier one is kept as saved; being a
        // point in time and not a duration, it also counts the time the game was closed.
        var never = snapshot.ExpiresAtUnixTime >= LootDropSnapshot.Never;
        drop.isPermanent = never;
        drop.AddLootExpiresAtUnixTime(never ? NeverExpires : snapshot.ExpiresAtUnixTime);
        return drop;
    }

    /// <summary>
    /// Makes only the data, no entity; the last two flags start as false.
    /// </summary>
    public LootSnapshot CreateDefaultSnapshot(string sceneEntityGuid, bool isCollectable) => new(sceneEntityGuid, isCollectable, false, false);

    private GameEntity CreateLootBase(ItemTypeId itemTypeId, int amount, Vector3 spawnPosition)
    {
        var settings = _pullableConfigs.PullableSettings;
        // Looked up before the entity is created, so a lookup that throws leaves no half-built
        // loot behind.
        var config = _itemConfigs.GetRequiredItemConfig(itemTypeId);
        var loot = _entityFactory.Game();
        loot.isLoot = true;
        loot.isTakesInventorySlot = config.TakesInventorySlot;
        loot.AddLootItemTypeId(itemTypeId);
        loot.AddLootAmount(amount);
        loot.ReplaceWorldPosition(spawnPosition);
        loot.SetupTransformMovement(spawnPosition);
        loot.SetupPullable(settings, config.PullRange);
        return loot;
    }
}
