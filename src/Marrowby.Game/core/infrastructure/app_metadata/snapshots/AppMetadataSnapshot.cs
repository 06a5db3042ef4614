namespace Code.Infrastructure.AppMetadata.Snapshots;

/// <summary>When the progress was first created, by which version, and the last entity identifier issued.</summary>
public class AppMetadataSnapshot
{
    public long FirstLaunchUnixTime;

    public string LastUsedVersion;

    public int LastUsedId;

    public AppMetadataSnapshot(long firstLaunchUnixTime, string lastUsedVersion, int lastUsedId)
    {
        FirstLaunchUnixTime = firstLaunchUnixTime;
        LastUsedVersion = lastUsedVersion;
        LastUsedId = lastUsedId;
    }
}
