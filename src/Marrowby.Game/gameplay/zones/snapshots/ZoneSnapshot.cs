using Code.Gameplay.Zones.Data;

namespace Code.Gameplay.Zones.Snapshots;

/// <summary>Saved state of a persistent scene zone; the nullable members stay null for zones without that feature.</summary>
public class ZoneSnapshot
{
    public string? SceneEntityGuid;

    public bool IsCompleted;

    public bool IsZoneAvailable;

    public float? ProgressNormalized;

    public List<RequiredResourceEntry>? ResourcesLeft;

    public int? StoredItemAmount;
}
