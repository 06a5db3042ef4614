namespace Code.Gameplay.LootPile.Snapshots;

/// <summary>Saved state of a loot pile: the indices of its occupied cells and the items it still has to spawn.</summary>
public class LootPileSnapshot
{
    public string SceneEntityGuid;

    public List<int> OccupiedCells;

    /// <summary>Items paid in but not spawned yet: the payer's bill is already cleared, so they must come back.</summary>
    public int PendingSpawns;

    public LootPileSnapshot(string sceneEntityGuid, List<int> occupiedCells, int pendingSpawns = 0)
    {
        SceneEntityGuid = sceneEntityGuid;
        OccupiedCells = occupiedCells;
        PendingSpawns = pendingSpawns;
    }
}
