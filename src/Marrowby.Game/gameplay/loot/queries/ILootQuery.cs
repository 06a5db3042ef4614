namespace Code.Gameplay.Loot.Queries;

/// <summary>Loot pickups: collector id, item type and the amount picked up, once per collected loot near the end of the frame.</summary>
public interface ILootQuery
{
    event Action<int, ItemTypeId, int>? OnLootCollected;
}
