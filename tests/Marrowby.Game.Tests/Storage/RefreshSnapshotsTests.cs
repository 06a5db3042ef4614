/*
 * Checks how live entities become save records and come back. SavedEntities builds entities the
 * way the features hold them, and a SavingWorld over a shared in-memory disk plays one run of the
 * game, so a second world on the same disk is the next run. A save is triggered by pausing, by
 * shutdown or directly; it refreshes the lists in Progress from the entities and writes them out.
 * Scene guids link records to entities across runs, because entity ids are given out anew.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Structure;
using Code.Gameplay.Structure.Snapshots;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage.Serialization;

namespace Marrowby.Game.Tests.Storage;

/// <summary>Entities of every saved feature, as the features keep them while the game runs.</summary>
internal static class SavedEntities
{
    public static GameEntity Player(this SavingWorld world, int customersServed)
    {
        var player = world.Contexts.game.CreateEntity().AddId(world.Identifiers.Next()).AddCustomersServedCount(customersServed);
        player.isPlayer = true;
        return player;
    }

    /// <summary>
    /// Only persistent zones get a record, so the flag is on by default and a test turns it off to
    /// see a zone left out.
    /// </summary>
    public static GameEntity Zone(this SavingWorld world, string guid, bool persistent = true)
    {
        var zone = world.Contexts.game.CreateEntity().AddId(world.Identifiers.Next()).AddSceneEntityGuid(guid);
        zone.isZone = true;
        zone.isPersistent = persistent;
        return zone;
    }

    /// <summary>
    /// Without fuel the component is not added at all, which is different from an amount of 0 on
    /// the entity, though both are saved as 0.
    /// </summary>
    public static GameEntity Structure(this SavingWorld world, string guid, bool built, int? fuel = null)
    {
        var structure = world.Contexts.game.CreateEntity()
            .AddId(world.Identifiers.Next())
            .AddSceneEntityGuid(guid)
            .AddStructureTypeId(StructureTypeId.Unknown);
        structure.isStructure = true;
        structure.isBuilt = built;
        if (fuel is { } amount)
            structure.AddFuelAmount(amount);
        return structure;
    }

    /// <summary>A wall-clock build timer as the structures feature starts one.</summary>
    public static GameEntity BuildTimer(this SavingWorld world, float duration, params int[] structureIds) =>
        world.BuildTimer(new DateTimeOffset(world.UtcNow).ToUnixTimeSeconds(), duration, [.. structureIds]);

    /// <summary>
    /// Takes the start time as given, so a restored timer keeps the start of its first run instead
    /// of beginning again. The ids must belong to entities of this world.
    /// </summary>
    public static GameEntity BuildTimer(this SavingWorld world, long startUnixTime, float duration, List<int> structureIds)
    {
        var timer = world.Contexts.game.CreateEntity()
            .AddId(world.Identifiers.Next())
            .AddStartUnixTime(startUnixTime)
            .AddDuration(duration)
            .AddLinkedStructureIds(structureIds);
        timer.isTimer = true;
        return timer;
    }

    /// <summary>
    /// Harvestables get no id, only a guid. This is why IdOf filters on hasId before it reads one.
    /// </summary>
    public static GameEntity Harvestable(this SavingWorld world, string guid, float health)
    {
        var harvestable = world.Contexts.game.CreateEntity().AddSceneEntityGuid(guid).AddCurrentHP(health);
        harvestable.isHarvestable = true;
        return harvestable;
    }

    /// <summary>Every kind of saved state once (the zone, structure and timer ones are added by the tests).</summary>
    public static void EveryOtherKind(this SavingWorld world)
    {
        var quest = world.Contexts.quest.CreateEntity().AddId(world.Identifiers.Next()).AddGuid("quest-1").AddCurrentProgress(2);
        quest.isQuest = true;
        quest.isActive = true;
        quest.isLevelStartReported = true;
        // The handler's progress of 4 differs from the quest's 2, so a refresh that mixed up the
        // two records would show in the assertions.
        var handler = world.Contexts.quest.CreateEntity().AddLinkedQuestGuid("quest-1").AddCurrentProgress(4);
        handler.isQuestHandler = true;

        var tree = world.Harvestable("tree-1", 12.5f).AddRespawnTimeLeft(3f).AddCurrentLootDropStageIndex(1);
        tree.isRespawning = true;
        tree.isLootDropped = true;

        var loot = world.Contexts.game.CreateEntity().AddSceneEntityGuid("loot-1");
        loot.isLoot = true;
        loot.isCollectable = true;
        loot.isRevealed = true;

        var pile = world.Contexts.game.CreateEntity().AddSceneEntityGuid("pile-1").AddPileOccupiedCells([0, 3, 4]);
        pile.isLootPile = true;

        var resourcePile = world.Contexts.game.CreateEntity().AddSceneEntityGuid("rpile-1").AddResourcePileLastClaimedUnixTime(1738332000);
        resourcePile.isResourcePile = true;

        // A loose drop has no scene guid, unlike the loot above. Its record is checked by its
        // position, and the persistent flag is set here as it is for saved zones.
        var drop = world.Contexts.game.CreateEntity()
            .AddLootItemTypeId(ItemTypeId.Meat)
            .AddLootAmount(2)
            .AddWorldPosition(new Vector3(1, 2, 3))
            .AddLootExpiresAtUnixTime(1738332999);
        drop.isLootDropItem = true;
        drop.isPersistent = true;

        var item = world.Contexts.inventory.CreateEntity().AddId(world.Identifiers.Next()).AddOwnerId(1).AddItemTypeId(ItemTypeId.Cash).AddAmount(150);
        item.isInventoryItem = true;

        var spawner = world.Contexts.game.CreateEntity().AddSceneEntityGuid("spawner-1");
        spawner.isSpawner = true;
        spawner.SpawnerPaused = true;
    }
}

public class RefreshSnapshotsTests
{
    [Fact]
    public void EverySavedStateSurvivesARestartAndAResavedWorldWritesTheSameDocument()
    {
        var disk = new MemoryPreferencesFileSystem();
        string firstDocument;
        int lastUsedId;
        using (var first = new SavingWorld(disk).Boot())
        {
            first.Player(customersServed: 7);
            first.EveryOtherKind();
            // One zone has none of the optional values and the next has all three, so both the
            // null and the filled form of a zone record go through the restart.
            first.Zone("zone-plain").isZoneAvailable = true;
            var build = first.Zone("zone-build")
                .AddZoneProgressNormalized(0.25f)
                .AddRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 5), new RequiredResourceEntry(ItemTypeId.Stone, 2)])
                .AddStorageZoneAmount(3);
            build.isZoneAvailable = true;
            var cabin = first.Structure("cabin-1", built: false);
            first.Structure("fire-1", built: true, fuel: 4);
            first.BuildTimer(90f, cabin.Id);
            first.Frames(3, 0.5);

            // Pausing the application makes the save. The document and the last id are read after
            // it, so they show the refreshed state that the disk must hold.
            first.Loop.SetApplicationPaused(true);

            firstDocument = first.Progress.ToJson();
            lastUsedId = first.Identifiers.GetLastUsedId();
        }

        var stored = SavingWorld.StoredProgress(disk);
        Assert.Equal(firstDocument, stored.ToJson());
        Assert.Equal(lastUsedId, stored.AppMetadata!.LastUsedId);
        Assert.Equal(7, stored.Player!.CustomersServedCount);
        Assert.Equal(["quest-1"], stored.Quests.Select(q => q.Guid));
        Assert.Equal([0, 3, 4], stored.LootPiles.Single().OccupiedCells);
        Assert.Equal(new Vector3(1, 2, 3), stored.LootDrops.Single().Position);
        // The timer entity links to the cabin by id, but its record holds the cabin's guid, which
        // still finds the structure when the next run gives it another id.
        Assert.Equal(["cabin-1"], stored.BuildTimers.Single().MemberSceneEntityGuids);
        // Every refreshed record, field by field: a feature whose refresh is dropped leaves its list empty here.
        var quest = Assert.Single(stored.Quests);
        Assert.Equal((2, true, false, true), (quest.CurrentProgress, quest.IsActive, quest.IsCompleted, quest.LevelStartReported));
        var handler = Assert.Single(stored.QuestHandlers);
        Assert.Equal(("quest-1", 4), (handler.LinkedQuestGuid, handler.CurrentProgress));
        var tree = Assert.Single(stored.Harvestables);
        Assert.Equal(("tree-1", 12.5f, true, true, 3f, 1), (tree.SceneEntityGuid, tree.CurrentHealth, tree.IsLootDropped, tree.IsRespawning, tree.RespawnTimeLeft, tree.CurrentLootDropStageIndex));
        var loot = Assert.Single(stored.Loot);
        Assert.Equal(("loot-1", true, false, true), (loot.SceneEntityGuid, loot.IsCollectable, loot.IsCollected, loot.IsRevealed));
        Assert.Equal("pile-1", stored.LootPiles.Single().SceneEntityGuid);
        var resourcePile = Assert.Single(stored.ResourcePiles);
        Assert.Equal(("rpile-1", 1738332000L), (resourcePile.SceneEntityGuid, resourcePile.LastClaimedUnixTime));
        var item = Assert.Single(stored.InventoryItems);
        Assert.Equal((1, ItemTypeId.Cash, 150), (item.OwnerId, item.ItemTypeId, item.Amount));
        Assert.True(item.Id > 0);
        var spawner = Assert.Single(stored.Spawners);
        Assert.Equal(("spawner-1", true), (spawner.SceneEntityGuid, spawner.IsPaused));
        // Descending ordinal order puts fire-1 before cabin-1, so the check does not depend on the
        // order in which the entities were refreshed. The cabin has no fuel component and is
        // stored with 0.
        Assert.Equal(["fire-1:True:4", "cabin-1:False:0"], stored.Structures.Select(st => $"{st.SceneEntityGuid}:{st.IsBuilt}:{st.FuelAmount}").Order(StringComparer.Ordinal).Reverse());
        Assert.Equal(["zone-build", "zone-plain"], stored.Zones.Select(z => z.SceneEntityGuid).Order(StringComparer.Ordinal));

        // The next run restores zones, structures and build timers from the records, as their features do, and the
        // next save writes the same records again.
        using var second = new SavingWorld(disk).Boot();
        // The counter goes on from the stored last id, so new entities cannot take an id that a
        // saved record already uses. This call uses up one id itself, and restoring uses more, so
        // the last id is not compared after the second save.
        Assert.Equal(lastUsedId + 1, second.Identifiers.Next());
        var progress = second.Progress;
        foreach (var zone in progress.Zones)
            Restore(second, zone);
        // A stored 0 goes back to no fuel component, and the next save writes 0 for it again.
        foreach (var structure in progress.Structures)
            second.Structure(structure.SceneEntityGuid, structure.IsBuilt, structure.FuelAmount == 0 ? null : structure.FuelAmount);
        // Timers come after the structures because IdOf looks up each member by guid and throws if
        // its entity does not exist yet.
        foreach (var timer in progress.BuildTimers)
            second.BuildTimer(timer.StartUnixTime, timer.Duration, [.. timer.MemberSceneEntityGuids.Select(g => IdOf(second, g))]);
        // The three texts must be taken before the shutdown: its save refills these same lists in
        // place, and a later reading would compare the new records with themselves.
        var zonesBefore = progress.Zones.ToJson();
        var structuresBefore = progress.Structures.ToJson();
        var timersBefore = progress.BuildTimers.ToJson();

        second.Loop.Shutdown();

        var resaved = SavingWorld.StoredProgress(disk);
        Assert.Equal(zonesBefore, resaved.Zones.ToJson());
        Assert.Equal(structuresBefore, resaved.Structures.ToJson());
        Assert.Equal(timersBefore, resaved.BuildTimers.ToJson());
        Assert.Null(resaved.Player); // no player entity in the second run
        // No quest entity in the second run either: the record of a quest it does not know is kept as it was.
        Assert.Equal(["quest-1:2"], resaved.Quests.Select(q => $"{q.Guid}:{q.CurrentProgress}"));
    }

    [Fact]
    public void OnlyCompleteEntitiesGetRecordsAndMissingOptionalValuesTakeTheirDefaults()
    {
        using var world = new SavingWorld().Boot();
        world.Zone("zone-saved").isZoneAvailable = true;
        world.Zone("zone-not-persistent", persistent: false);
        // This zone is persistent but has no scene guid, so no later run could match a record to
        // it and none is written.
        var unnamed = world.Contexts.game.CreateEntity();
        unnamed.isZone = true;
        unnamed.isPersistent = true;
        world.Harvestable("rock-1", 30f);

        var kept = world.Structure("cabin-1", built: false);
        var gone = world.Structure("cabin-2", built: false);
        var unguided = world.Contexts.game.CreateEntity().AddId(world.Identifiers.Next());
        // Of these three timers only the first gets a record, and that record lists cabin-1 alone.
        // The second links to an entity without a guid and the third to an id that no entity has,
        // so neither has a member that could be saved.
        world.BuildTimer(60f, kept.Id, gone.Id);
        world.BuildTimer(60f, unguided.Id);
        world.BuildTimer(60f, 9999);
        // Destroyed after the timer was linked and before the save, so the timer still holds an id
        // whose entity is gone.
        gone.Destroy();

        world.Storage.SaveProgress();

        var progress = world.Progress;
        var zone = Assert.Single(progress.Zones);
        Assert.Equal("zone-saved", zone.SceneEntityGuid);
        Assert.Null(zone.ProgressNormalized);
        Assert.Null(zone.ResourcesLeft);
        Assert.Null(zone.StoredItemAmount);
        var rock = Assert.Single(progress.Harvestables);
        // A harvestable that is not respawning has neither component. The missing time becomes 0,
        // while the missing stage index becomes -1, because 0 would be a valid index.
        Assert.Equal((0f, -1), (rock.RespawnTimeLeft, rock.CurrentLootDropStageIndex));
        Assert.Equal(["cabin-1"], Assert.Single(progress.BuildTimers).MemberSceneEntityGuids);
        Assert.Equal(0, Assert.Single(progress.Structures).FuelAmount);
        Assert.Null(progress.Player);
    }

    [Fact]
    public void EachRefreshRebuildsTheListsInPlaceFromTheEntitiesOfThatMoment()
    {
        using var world = new SavingWorld().Boot();
        var zone = world.Zone("zone-1").AddRequiredResourcesLeft([new RequiredResourceEntry(ItemTypeId.Wood, 5)]);
        var player = world.Player(customersServed: 1);
        // Kept from before the first save, to prove that later refreshes clear and refill this
        // very list and do not replace it.
        var zones = world.Progress.Zones;

        world.Storage.SaveProgress();
        var record = Assert.Single(zones);
        zone.RequiredResourcesLeft[0] = new RequiredResourceEntry(ItemTypeId.Wood, 1); // the feature pays in place
        Assert.Equal(5, record.ResourcesLeft![0].Amount); // the saved record is a copy

        // With the entities gone, the next save must drop both the zone record and the player, in
        // memory and, for the zone, on the disk.
        zone.Destroy();
        player.Destroy();
        world.Storage.SaveProgress();

        Assert.Same(zones, world.Progress.Zones);
        Assert.Empty(zones);
        Assert.Null(world.Progress.Player);
        Assert.Empty(SavingWorld.StoredProgress(world.Disk).Zones);
    }

    /// <summary>
    /// The first run lasts one second (4 frames of 0.25), so the timer's age on return is that
    /// second plus the time closed. For 540 it is 541 of 600 seconds, still running; for 610 it is
    /// 611, done.
    /// </summary>
    [Theory]
    [InlineData(30, 600f, false)] // closed for half a minute of a ten-minute build
    [InlineData(540, 600f, false)]
    [InlineData(610, 600f, true)] // the build ended while the game was closed
    [InlineData(86400, 600f, true)]
    public void BuildTimersKeepRunningWhileTheGameIsClosed(int secondsClosed, float duration, bool doneOnReturn)
    {
        var disk = new MemoryPreferencesFileSystem();
        long startedAt;
        using (var first = new SavingWorld(disk).Boot())
        {
            var cabin = first.Structure("cabin-1", built: false);
            startedAt = first.BuildTimer(duration, cabin.Id).StartUnixTime;
            first.Frames(4, 0.25);
            first.Loop.Shutdown();
        }

        using var second = new SavingWorld(disk, SavingWorld.FirstStart.AddSeconds(1 + secondsClosed)).Boot();
        var snapshot = Assert.Single(second.Progress.BuildTimers);
        Assert.Equal((startedAt, duration), (snapshot.StartUnixTime, snapshot.Duration));
        var cabinAgain = second.Structure("cabin-1", built: false);
        var timer = second.BuildTimer(snapshot.StartUnixTime, snapshot.Duration, [cabinAgain.Id]);

        // One short frame is enough, since the timer is judged by its start time and the clock,
        // not by adding up frame times.
        second.Frames(1, 0.1);

        Assert.Equal(doneOnReturn, timer.isTimeIsUp);
    }

    private static void Restore(SavingWorld world, ZoneSnapshot snapshot)
    {
        var zone = world.Zone(snapshot.SceneEntityGuid!);
        zone.isZoneProgressCompleted = snapshot.IsCompleted;
        zone.isZoneAvailable = snapshot.IsZoneAvailable;
        // A null stays a missing component. Adding it with a default such as 0 would make the next
        // save write 0 where the record had null, and the comparison of the two documents would
        // fail.
        if (snapshot.ProgressNormalized is { } progress)
            zone.AddZoneProgressNormalized(progress);
        // The list is copied, so the entity does not share it with the record: the feature pays in
        // place, and a shared list would change the saved record too.
        if (snapshot.ResourcesLeft is { } left)
            zone.AddRequiredResourcesLeft([.. left]);
        if (snapshot.StoredItemAmount is { } stored)
            zone.AddStorageZoneAmount(stored);
    }

    /// <summary>
    /// Single throws when no entity, or more than one, has both this guid and an id, so a broken
    /// restore stops the test here.
    /// </summary>
    private static int IdOf(SavingWorld world, string guid) =>
        world.Contexts.game.GetEntitiesWithSceneEntityGuid(guid).Single(e => e.hasId).Id;
}
