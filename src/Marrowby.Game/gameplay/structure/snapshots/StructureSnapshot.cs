namespace Code.Gameplay.Structure.Snapshots;

/// <summary>Saved state of a structure; fuel in units; whether a piece guests use was left dirty.</summary>
public class StructureSnapshot
{
    public string SceneEntityGuid;

    public bool IsBuilt;

    public int FuelAmount;

    public bool IsDirty;

    public StructureSnapshot(string sceneEntityGuid, bool isBuilt, int fuelAmount, bool isDirty = false)
    {
        SceneEntityGuid = sceneEntityGuid;
        IsBuilt = isBuilt;
        FuelAmount = fuelAmount;
        IsDirty = isDirty;
    }
}
