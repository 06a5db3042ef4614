using System.Reflection;
using Code.Gameplay.Zones.Scene;
using Marrowby.Platform.Assets;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>
/// What a scene's zone object may set, in order. Whether a zone shows from a new game on is no setting of its own: a
/// zone without a saved record waits hidden for a tree to show it, and a bin or a store is open from the start.
/// </summary>
public sealed class ZoneSceneSettingsTests
{
    [Fact]
    public void AZoneObjectHasTheFourteenSettingsOfAZoneAndNoOther()
    {
        var settings = typeof(ZoneSceneEntity).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Where(f => f.GetCustomAttribute<SerializedAttribute>() is not null)
            .Select(f => f.Name);

        Assert.Equal(
        [
            "persistent", "disableZoneOnComplete", "zoneTypeId", "filter", "duration", "delayBeforeTransfer", "resourceTransferEndPoint",
            "spawnInterval", "requiredResources", "consumedItemType", "trashcanStandPoint", "storedItemType", "storageMode", "initialStorageAmount",
        ], settings);
        Assert.DoesNotContain(typeof(TrashcanSceneEntity).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly),
            f => f.GetCustomAttribute<SerializedAttribute>() is not null);
    }
}
