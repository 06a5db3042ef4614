/*
 * Gives storage tests a recording log and a save service that can be restarted over the same
 * in-memory disk. A test changes the live save files, for instance with Mark, saves through the
 * service, calls Restart and reads back what survived with Generation. Disk and log outlive a
 * restart, whereas store, strategy and service are replaced together, so references taken earlier
 * still point at the old set. Clocks are pinned to one instant, which keeps timestamps repeatable.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Code.Gameplay.Harvesting.Snapshots;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Snapshots;
using Code.Gameplay.LootPile.Snapshots;
using Code.Gameplay.Player.Snapshots;
using Code.Gameplay.Quests.Snapshots;
using Code.Gameplay.ResourcePile.Snapshots;
using Code.Gameplay.Spawners.Snapshots;
using Code.Gameplay.Structure.Snapshots;
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Snapshots;
using Code.Infrastructure.AppMetadata.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Strategies;

namespace Marrowby.Game.Tests.Storage;

/// <summary>Records log lines by level.</summary>
public sealed class RecordingLog : IStorageLog
{
    /// <summary>
    /// Holds all levels in one list, in call order, each line tagged by a prefix. The filtered
    /// views below cut that prefix off by its length, so a prefix and its slice must change
    /// together: "warning: " is 9 characters, hence l[9..].
    /// </summary>
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Evaluated anew at each enumeration, so a view obtained early also shows lines logged later.
    /// </summary>
    public IEnumerable<string> Warnings => Lines.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).Select(l => l[9..]);

    public IEnumerable<string> Errors => Lines.Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).Select(l => l[7..]);

    public void Info(string message) => Lines.Add("info: " + message);

    public void Warning(string message) => Lines.Add("warning: " + message);

    public void Error(string message) => Lines.Add("error: " + message);

    public IEnumerable<string> Repeats => Lines.Where(l => l.StartsWith("again: ", StringComparison.Ordinal)).Select(l => l[7..]);

    public void ErrorAgain(string message) => Lines.Add("again: " + message);

    /// <summary>Errors logged as the line alone, with no stack trace: failures the game expects.</summary>
    public IEnumerable<string> ErrorLines => Lines.Where(l => l.StartsWith("line: ", StringComparison.Ordinal)).Select(l => l[6..]);

    public void ErrorLine(string message) => Lines.Add("line: " + message);
}

/// <summary>A save/load service over a preferences store on an in-memory disk that survives "restarts".</summary>
public sealed class StorageFixture
{
    public const string Dir = "/data";
    public static readonly Type[] SaveFileTypes = [typeof(GeneralSaveFile), typeof(SettingsSaveFile), typeof(DebugSaveFile)];
    /// <summary>
    /// In Unix seconds this is 1738332207, the number used for AppMetadata in Mark and
    /// FullProgress.
    /// </summary>
    public static readonly DateTime Now = new(2025, 1, 31, 14, 3, 27, DateTimeKind.Utc);

    public MemoryPreferencesFileSystem Disk { get; } = new();

    public RecordingLog Log { get; } = new();

    /// <summary>
    /// The null! here and below holds only until the constructor's call to Restart assigns all
    /// three.
    /// </summary>
    public PreferencesStore Store { get; private set; } = null!;

    public SaveLoadService Service { get; private set; } = null!;

    /// <summary>The strategy the service saves and loads through.</summary>
    public PrefsSaveLoadStrategy Strategy { get; private set; } = null!;

    public StorageFixture() => Restart();

    public static string MainPath => Path.Combine(Dir, PreferencesStore.FileName);

    /// <summary>A new process: a fresh store and service over the same disk.</summary>
    public SaveLoadService Restart()
    {
        // Passing the same log each time means warnings from before and after a restart accumulate
        // in one list.
        Store = new PreferencesStore(Dir, Disk, Log.Warning, () => Now);
        Strategy = new PrefsSaveLoadStrategy(Store, Log);
        // The store's clock is UTC but the service's is local time, so what the service reads
        // depends on the machine's time zone.
        Service = new SaveLoadService(Strategy, SaveFileTypes, Log, () => Now.ToLocalTime());
        return Service;
    }

    /// <summary>Gives the three live files values that tell which save they came from.</summary>
    public void Mark(int generation)
    {
        // Changes only the live objects; nothing reaches the disk until the test saves. Mark(3)
        // gives player (3, 6), metadata number 30, frame rate 33 and the flag false, which
        // Generation reads back as (3, 3, false).
        var progress = Service.Get<GeneralSaveFile>();
        progress.SchemeVersion = 1;
        progress.AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", generation * 10);
        progress.Player = new PlayerSnapshot(generation, generation * 2);
        Service.Get<SettingsSaveFile>().Framerate = 30 + generation;
        Service.Get<DebugSaveFile>().InterstitialsEnabled = generation % 2 == 0;
    }

    /// <summary>Which generation each of the three live files carries (-1 for defaults).</summary>
    public (int General, int Settings, bool Debug) Generation()
    {
        var progress = Service.Get<GeneralSaveFile>();
        // A missing player yields -1. The flag tells only even generations from odd ones, so 2 and
        // 4 look alike there.
        return (progress.Player?.Id ?? -1, Service.Get<SettingsSaveFile>().Framerate - 30, Service.Get<DebugSaveFile>().InterstitialsEnabled);
    }

    /// <summary>
    /// Builds a new object on each call with at least one entry in every list it touches, so a test
    /// may alter its copy freely.
    /// </summary>
    public static GeneralSaveFile FullProgress()
    {
        var progress = new GeneralSaveFile
        {
            SchemeVersion = 1,
            AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.3", 57),
            Player = new PlayerSnapshot(3, 12),
        };
        progress.Quests.Add(new QuestSnapshot(7, "quest-guid-1", 2, true, false, true, false));
        progress.QuestHandlers.Add(new QuestHandlerSnapshot("quest-guid-1", 4));
        progress.Harvestables.Add(new HarvestableSnapshot("tree-1", 12.5f, false, true, 3f, -1));
        // Sets just two members and leaves the rest at their defaults, in contrast to the next
        // zone, which also carries progress and remaining resources.
        progress.Zones.Add(new ZoneSnapshot { SceneEntityGuid = "zone-plain", IsZoneAvailable = true });
        progress.Zones.Add(new ZoneSnapshot
        {
            SceneEntityGuid = "zone-build",
            IsCompleted = false,
            IsZoneAvailable = true,
            ProgressNormalized = 0.1f,
            ResourcesLeft = [new RequiredResourceEntry(ItemTypeId.Wood, 5), new RequiredResourceEntry(ItemTypeId.Stone, 2)],
            StoredItemAmount = 0,
        });
        progress.Loot.Add(new LootSnapshot("loot-1", true, false, true));
        progress.LootPiles.Add(new LootPileSnapshot("pile-1", [0, 3, 4]));
        progress.ResourcePiles.Add(new ResourcePileSnapshot("rpile-1", 1738332000));
        progress.LootDrops.Add(new LootDropSnapshot(ItemTypeId.Meat, 2, new Vector3(1, 2, 3), 1738332999));
        progress.InventoryItems.Add(new InventoryItemSnapshot(11, 3, ItemTypeId.Cash, 150));
        progress.Structures.Add(new StructureSnapshot("fire-1", true, 4));
        progress.BuildTimers.Add(new BuildTimerSnapshot(1738332100, 90f, ["cabin-1", "cabin-2"]));
        progress.Spawners.Add(new SpawnerSnapshot("spawner-1", false));
        return progress;
    }

    /// <summary>
    /// The compiler fills in the caller's source path, so the result is relative to the calling
    /// file: from a file in Storage it is the sibling folder Golden. Callers should leave the
    /// second argument out, and must sit one folder below Golden's parent.
    /// </summary>
    public static string GoldenPath(string name, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "Golden", name));
}
