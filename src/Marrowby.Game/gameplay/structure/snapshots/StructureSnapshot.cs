namespace Code.Gameplay.Structure.Snapshots;

/// <summary>Saved state of a structure; fuel in units.</summary>
public class StructureSnapshot
{
    public string SceneEntityGuid;

    public bool IsBuilt;

    public int FuelAmount;

    public StructureSnapshot(string sceneEntityGuid, bool isBuilt, int fuelAmount)
    {
        SceneEntityGuid = sceneEntityGuid;
        IsBuilt = isBuilt;
        FuelAmount = fuelAmount;
    }
}
