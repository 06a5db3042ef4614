using System.Numerics;
using Code.Gameplay.Loot;

namespace Code.Gameplay.ResourceTransfer;

public static class ResourceTransferExtensions
{
    /// <summary>Where items of the type leave or arrive at the entity: its point for the type, else its current point.</summary>
    public static Vector3 GetResourceTransferPoint(this GameEntity entity, ItemTypeId itemTypeId)
    {
        if (entity.hasResourceTransferPointOverridesByItemType
            && entity.ResourceTransferPointOverridesByItemType.TryGetValue(itemTypeId, out var offset))
        {
            var rotation = entity.hasWorldRotation ? entity.WorldRotation : Quaternion.Identity;
            return entity.WorldPosition + Vector3.Transform(offset, rotation);
        }
        return entity.ResourceTransferCurrentPoint;
    }
}
