using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.ResourceTransfer.Services;

/// <summary>
/// Where a load that nobody will carry any more goes back to: the lodge's store of its item (a saved storage zone
/// holding that item, an open one first), as a worker's load came from it.
/// </summary>
public static class LoadStores
{
    public static GameEntity? StoreFor(GameContext game, ItemTypeId type)
    {
        GameEntity? found = null;
        foreach (var zone in game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.StorageZone, GameMatcher.StorageZoneItemTypeId,
                     GameMatcher.StorageZoneAmount, GameMatcher.Persistent, GameMatcher.SceneEntityGuid)))
        {
            if (zone.StorageZoneItemTypeId != type)
                continue;
            if (zone.isZoneAvailable)
                return zone;
            found ??= zone;
        }
        return found;
    }
}
