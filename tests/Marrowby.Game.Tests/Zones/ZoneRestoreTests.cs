/*
 * Checks what a zone entity holds once the factory has built it from a saved record, for timed,
 * requirement and storage zones, and what a blank record starts with. The restore tests pass the
 * fixture a callback that fills in the record before handing it to the factory, then compare the
 * resulting entity with the expected values. They run no frames of their own between the two.
 * Every test makes its own fixture, so no case depends on another.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Snapshots;
using Code.Gameplay.Zones.StorageZone;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>Zones coming back from their saved records.</summary>
public sealed class ZoneRestoreTests
{
    /// <summary>
    /// Elapsed time is the clamped progress times the 4 s duration: 0.5 gives 2 s, while 1.4 is cut
    /// to 1 and gives 4 s, not 5.6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.5f, 2f)]
    [InlineData(1.4f, true, 1f, 4f)]
    [InlineData(-0.2f, true, 0f, 0f)]
    [InlineData(null, false, 0f, 0f)]
    public void ATimedZoneTakesItsSavedProgressClampedAndItsTimeFromIt(float? saved, bool hasProgress, float progress, float elapsed)
    {
        var f = new ZonesFixture();
        var zone = f.Zone((factory, s) =>
        {
            s.ProgressNormalized = saved;
            return factory.CreateTimedZone(s, ZoneFilterFlags.Player, 4f);
        });

        // Without saved progress the zone gets neither component, which differs from a saved value
        // clamped to 0, where both exist and hold 0.
        Assert.Equal(hasProgress, zone.hasZoneProgressNormalized);
        Assert.Equal(hasProgress, zone.hasTimedZoneDurationElapsed);
        if (hasProgress)
        {
            Assert.Equal(progress, zone.ZoneProgressNormalized);
            Assert.Equal(elapsed, zone.TimedZoneDurationElapsed);
        }
    }

    /// <summary>
    /// The full requirement is 10 wood, so 3 left means 7 were paid. A closed zone, or an empty or
    /// null list, falls back to 10; a completed zone has no list at all.
    /// </summary>
    public static TheoryData<bool, bool, float?, int[]?, int[]?> RequirementCases => new()
    {
        // available, completed, saved progress, saved wood left, wood left after the restore (null: no list)
        { true, false, 0.7f, new[] { 3 }, new[] { 3 } },
        { false, false, 0.7f, new[] { 3 }, new[] { 10 } },
        // paid amounts whose progress was lost: the amounts are kept (the progress is taken from them, with a line)
        { true, false, 0f, new[] { 3 }, new[] { 3 } },
        { true, false, 0.4f, new[] { 3 }, new[] { 3 } },
        { true, false, 0.4f, new int[0], new[] { 10 } },
        { true, false, 0.4f, null, new[] { 10 } },
        { true, true, 1f, null, null },
    };

    [Theory]
    [MemberData(nameof(RequirementCases))]
    public void ARequirementZoneKeepsWhatWasPaidOnlyWhileItWasOpenAndPartPaid(bool available, bool completed, float? progress, int[]? savedLeft, int[]? left)
    {
        var f = new ZonesFixture();
        var zone = f.Zone((factory, s) =>
        {
            s.IsCompleted = completed;
            s.ProgressNormalized = progress;
            s.ResourcesLeft = savedLeft?.Select(a => new RequiredResourceEntry(ItemTypeId.Wood, a)).ToList();
            return factory.CreateResourcesZone(s, ZoneFilterFlags.Player, 0.3f, new[] { new RequiredResourceEntry(ItemTypeId.Wood, 10) }, Vector3.Zero);
        }, available);

        Assert.Equal(completed, zone.isZoneProgressCompleted);
        Assert.Equal(left is not null, zone.hasRequiredResourcesLeft);
        if (left is not null)
            Assert.Equal(left, zone.RequiredResourcesLeft.Select(e => e.Amount));
        // The full requirement must survive a part-paid restore, because the amounts left alone no
        // longer tell it.
        Assert.Equal(new[] { 10 }, zone.InitialRequiredResources.Select(e => e.Amount));
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(null, 0)]
    public void AStoreKeepsItsSavedCountAndIsAlwaysShown(int? saved, int amount)
    {
        var f = new ZonesFixture();
        var zone = f.Zone((factory, s) =>
        {
            s.StoredItemAmount = saved;
            // Completed and unavailable are set on purpose: a store must ignore both.
            s.IsCompleted = true;
            return factory.CreateStorageZone(s, ZoneFilterFlags.Player, ItemTypeId.Meat, StorageZoneMode.Give, 0f, 0.2f, Vector3.Zero);
        }, available: false);

        Assert.Equal(amount, zone.StorageZoneAmount);
        Assert.True(zone.isZoneAvailable);
        Assert.False(zone.isZoneProgressCompleted);
        Assert.True(zone.isGiveStorageZone);
    }

    [Fact]
    public void ANewSnapshotStartsHiddenAtNoProgress()
    {
        var f = new ZonesFixture();
        var snapshot = new Code.Gameplay.Zones.Factory.ZonesFactory(f.Entities, null!).CreateZoneSnapshot("g");
        // The list of resources left starts empty rather than null, while the stored amount starts
        // null, which a store restores as 0.
        Assert.Equal(("g", false, false, 0f, 0, (int?)null),
            (snapshot.SceneEntityGuid, snapshot.IsCompleted, snapshot.IsZoneAvailable, snapshot.ProgressNormalized, snapshot.ResourcesLeft!.Count, snapshot.StoredItemAmount));
        _ = new ZoneSnapshot();
    }
}
