using Code.Gameplay.Zones.Data;

namespace Code.Gameplay.Zones.Queries;

/// <summary>Zone state for the interface: progress, completions, storage amounts and required resources, by zone id.
/// The events fire once a frame, near the end of the frame.</summary>
public interface IZoneQuery
{
    event Action<int, float>? OnZoneProgressChanged;
    event Action<int>? OnZoneCompleted;
    event Action<int, int>? OnStorageZoneAmountChanged;
    event Action<int, List<RequiredResourceEntry>, List<RequiredResourceEntry>>? OnResourceZoneSetupChanged;
    event Action<int, List<RequiredResourceEntry>>? OnResourceZoneAmountsChanged;

    float GetZoneProgressNormalized(int zoneId);
    int GetStorageZoneAmount(int zoneId);
    List<RequiredResourceEntry> GetInitialRequiredResources(int zoneId);
    List<RequiredResourceEntry> GetRequiredResourcesLeft(int zoneId);
}
