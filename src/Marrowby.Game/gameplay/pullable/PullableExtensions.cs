/*
 * Equips an entity for pulling and answers where a collector draws it to. SetupPullable must come
 * first, because the pull systems match on the speed, range and duration it adds.
 */
using System.Numerics;
using Code.Gameplay.Pullable.Configs;
using Code.Gameplay.ResourceTransfer;

namespace Code.Gameplay.Pullable;

public static class PullableExtensions
{
    /// <summary>
    /// Speed, arc, shortest flight and end scale come from the shared settings; the range is the
    /// caller's, so it can differ per entity.
    /// </summary>
    public static GameEntity SetupPullable(this GameEntity entity, PullableSettingsConfig settings, float pullRange)
    {
        entity.isPullable = true;
        entity.ReplacePullSpeed(settings.PullSpeed);
        entity.ReplacePullArcHeight(settings.PullArcHeight);
        entity.ReplacePullMinDuration(settings.PullMinDuration);
        entity.ReplacePullEndScale(settings.PullEndScale);
        entity.ReplacePullRange(pullRange);
        return entity;
    }

    /// <summary>Where the collector draws the source to: its transfer point for the loot's type, else its position.</summary>
    public static Vector3 GetPullTargetPosition(this GameEntity collector, GameEntity source)
    {
        if (!collector.hasResourceTransferCurrentPoint)
            return collector.WorldPosition;
        // A source without a loot type goes to the collector's current transfer point.
        return source.hasLootItemTypeId
            ? collector.GetResourceTransferPoint(source.LootItemTypeId)
            : collector.ResourceTransferCurrentPoint;
    }
}
