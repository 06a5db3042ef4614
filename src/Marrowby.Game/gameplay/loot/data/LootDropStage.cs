namespace Code.Gameplay.Loot.Data;

/// <summary>One loot drop stage of a harvestable: what it drops when its health falls into the stage.</summary>
public struct LootDropStage
{
    public List<LootEntry> LootToDrop;

    public LootDropStage(List<LootEntry> lootToDrop)
    {
        LootToDrop = lootToDrop;
    }
}
