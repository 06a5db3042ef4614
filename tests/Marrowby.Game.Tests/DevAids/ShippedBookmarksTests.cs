using System.Runtime.CompilerServices;
using Code.Gameplay.Inventory.Snapshots;
using Code.Gameplay.Loot;
using Code.Gameplay.Player.Snapshots;
using Code.Infrastructure.AppMetadata.Snapshots;
using Code.Storage.SaveFiles;
using QuorrinKit.Storage;
using QuorrinKit.Storage.Serialization;

namespace Marrowby.Game.Tests.DevAids;

/// <summary>
/// The bookmarks shipped under content/bookmarks are the save serializer's own output of the definitions below.
/// Run with MARROWBY_WRITE_BOOKMARKS=1 to write them again after changing a definition.
/// </summary>
public class ShippedBookmarksTests
{
    public static TheoryData<string, string> Definitions => new()
    {
        { "01 Fresh start", nameof(FreshStart) },
        { "02 Mid-game lodge", nameof(MidGameLodge) },
        { "03 Reception build zone open", nameof(ReceptionBuildZoneOpen) },
    };

    /// <summary>A new progress, as the first start writes it.</summary>
    public static GeneralSaveFile FreshStart() => new()
    {
        SchemeVersion = 1,
        AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 0),
    };

    /// <summary>Some hours in: customers served, a stack of logs and stones carried, money saved up for workers.</summary>
    public static GeneralSaveFile MidGameLodge()
    {
        var progress = new GeneralSaveFile
        {
            SchemeVersion = 1,
            AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 20),
            Player = new PlayerSnapshot(1, 18),
        };
        progress.InventoryItems.Add(new InventoryItemSnapshot(2, 1, ItemTypeId.Wood, 12));
        progress.InventoryItems.Add(new InventoryItemSnapshot(3, 1, ItemTypeId.Stone, 6));
        progress.InventoryItems.Add(new InventoryItemSnapshot(4, 1, ItemTypeId.Cash, 240));
        progress.InventoryItems.Add(new InventoryItemSnapshot(5, 1, ItemTypeId.Axe, 1));
        progress.InventoryItems.Add(new InventoryItemSnapshot(6, 1, ItemTypeId.Pickaxe, 1));
        return progress;
    }

    /// <summary>
    /// The road at "Build the reception" (the intro, the axe and the wood done), its build zone shown, with wood enough
    /// to pay it carried: walk onto it to build.
    /// </summary>
    public static GeneralSaveFile ReceptionBuildZoneOpen()
    {
        var progress = new GeneralSaveFile
        {
            SchemeVersion = 1,
            AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 13),
            Player = new PlayerSnapshot(1, 0),
        };
        string[] done = ["0d6a3f19-5c2e-4b87-9e41-7a8c2b5d0e63", "a29c9df1-31e9-432e-8060-25633d5f1733", "954682e8-59c0-4021-807c-9c987642e322"];
        for (var i = 0; i < done.Length; i++)
            progress.Quests.Add(new Code.Gameplay.Quests.Snapshots.QuestSnapshot(11 + i, done[i], 1, false, true, false, false));
        progress.InventoryItems.Add(new InventoryItemSnapshot(2, 1, ItemTypeId.Wood, 12));
        progress.InventoryItems.Add(new InventoryItemSnapshot(3, 1, ItemTypeId.Axe, 1));
        progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot
        {
            SceneEntityGuid = "5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10",
            IsZoneAvailable = true,
            ProgressNormalized = 0,
            ResourcesLeft = new List<Code.Gameplay.Zones.Data.RequiredResourceEntry>(),
        });
        return progress;
    }

    [Theory]
    [MemberData(nameof(Definitions))]
    public void EachShippedBookmarkIsTheSerializersOutputOfItsDefinition(string name, string definition)
    {
        var expected = ((GeneralSaveFile)typeof(ShippedBookmarksTests).GetMethod(definition)!.Invoke(null, null)!).ToJson();
        var path = Path.Combine(SourceBookmarksFolder(), name, nameof(GeneralSaveFile) + ".json");
        if (Environment.GetEnvironmentVariable("MARROWBY_WRITE_BOOKMARKS") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, expected);
        }

        Assert.Equal(expected, File.ReadAllText(path));
    }

    [Fact]
    public void EveryShippedBookmarkFileReadsAsTheSaveFileItIsNamedAfterAndWritesBackUnchanged()
    {
        var types = new[] { typeof(GeneralSaveFile), typeof(SettingsSaveFile), typeof(DebugSaveFile) }.ToDictionary(t => t.Name + ".json");
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "bookmarks"), "*", SearchOption.AllDirectories);

        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            Assert.True(types.TryGetValue(Path.GetFileName(file), out var type), $"{file} is not named after a save file");
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("$type", text);
            var read = Assert.IsAssignableFrom<ISaveFile>(text.FromJson(type));
            Assert.Equal(text, read.ToJson());
        }
    }

    private static string SourceBookmarksFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "bookmarks"));
}
