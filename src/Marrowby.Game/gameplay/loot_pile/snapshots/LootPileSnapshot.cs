namespace Code.Gameplay.LootPile.Snapshots;

/// <summary>Saved state of a loot pile: the indices of its occupied cells.</summary>
public class LootPileSnapshot
{
    public string SceneEntityGuid;

    public List<int> OccupiedCells;

    public LootPileSnapshot(string sceneEntityGuid, List<int> occupiedCells)
    {
        SceneEntityGuid = sceneEntityGuid;
        OccupiedCells = occupiedCells;
    }
}
