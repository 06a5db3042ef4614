namespace Code.Gameplay.ResourcePile.Snapshots;

/// <summary>Saved state of a resource pile: when it was last claimed (Unix seconds).</summary>
public class ResourcePileSnapshot
{
    public string SceneEntityGuid;

    public long LastClaimedUnixTime;

    public ResourcePileSnapshot(string sceneEntityGuid, long lastClaimedUnixTime)
    {
        SceneEntityGuid = sceneEntityGuid;
        LastClaimedUnixTime = lastClaimedUnixTime;
    }
}
