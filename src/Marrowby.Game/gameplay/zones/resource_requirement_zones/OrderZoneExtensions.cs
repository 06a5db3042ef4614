using Code.Gameplay.Loot;
using Code.Gameplay.Zones.Data;

namespace Code.Gameplay.Zones.ResourceRequirementZones;

public static class OrderZoneExtensions
{
    /// <summary>How many of the type the zone still asks for: the first entry of that type, 0 when none.</summary>
    public static int GetRemainingRequiredAmount(this GameEntity zone, ItemTypeId itemTypeId) =>
        zone.hasRequiredResourcesLeft ? AmountOf(zone.RequiredResourcesLeft, itemTypeId) : 0;

    public static int AmountOf(IReadOnlyList<RequiredResourceEntry> entries, ItemTypeId itemTypeId)
    {
        foreach (var entry in entries)
        {
            if (entry.ItemTypeId == itemTypeId)
                return entry.Amount;
        }
        return 0;
    }

    public static int Total(IReadOnlyList<RequiredResourceEntry> entries)
    {
        var sum = 0;
        foreach (var entry in entries)
            sum += entry.Amount;
        return sum;
    }
}
