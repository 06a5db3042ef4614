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
        { FinishedLodgeName, nameof(FinishedLodge) },
    };

    public const string FinishedLodgeName = "06 Finished lodge";

    /// <summary>A new progress, as the first start writes it.</summary>
    public static GeneralSaveFile FreshStart() => new()
    {
        SchemeVersion = 1,
        AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 0),
    };

    /// <summary>
    /// Some hours in: the reception, the west gate and the restaurant with its first table and the grill built, the road
    /// up to "Light the fire" (the stone broken for it), 18 guests served and the guests coming, a load of logs and
    /// stones carried (as much as the bag holds), money saved up for workers.
    /// </summary>
    public static GeneralSaveFile MidGameLodge()
    {
        var progress = new GeneralSaveFile
        {
            SchemeVersion = 1,
            AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 40),
            Player = new PlayerSnapshot(1, 18),
        };
        const int active = 13; // "Light the fire"
        for (var i = 0; i <= active; i++)
            progress.Quests.Add(new Code.Gameplay.Quests.Snapshots.QuestSnapshot(11 + i, QuestRoad[i], i == active ? 0 : 1, i == active, i != active, true, i != active));
        foreach (var name in MidGameStructures)
            progress.Structures.Add(new Code.Gameplay.Structure.Snapshots.StructureSnapshot(LodgeStructures.Single(s => s.Name == name).Guid, true, 0));
        foreach (var name in (string[])["Reception Build Zone", "Gate West Build Zone", "Restaurant Build Zone"])
        {
            progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot
            {
                SceneEntityGuid = PaidZones.Single(z => z.Name == name).Guid,
                IsCompleted = true,
                IsZoneAvailable = false,
                ProgressNormalized = 1,
                ResourcesLeft = new List<Code.Gameplay.Zones.Data.RequiredResourceEntry>(),
            });
        }
        // Opened by the restaurant's build: the grill's input and output stores.
        progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot { SceneEntityGuid = "a7e2c1d7-379d-55b7-b091-543dac61f2c0", IsZoneAvailable = true, StoredItemAmount = 0 });
        progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot { SceneEntityGuid = "eed59929-ca4e-5d97-bb09-39b99fef2209", IsZoneAvailable = true, StoredItemAmount = 0 });
        // The first guest came long ago; since "Clean the table" the guests and the tired guests keep coming.
        foreach (var (guid, _, paused) in LodgeSpawners.Take(4))
            progress.Spawners.Add(new Code.Gameplay.Spawners.Snapshots.SpawnerSnapshot(guid, paused));
        foreach (var guid in (string[])["1242da8d-bd07-5f76-bd92-7008c7052faa", "e6e73561-de18-5cb4-8a5c-3b4906f28a71"])
            progress.Loot.Add(new Code.Gameplay.Loot.Snapshots.LootSnapshot(guid, true, true, false));
        progress.InventoryItems.Add(new InventoryItemSnapshot(2, 1, ItemTypeId.Wood, 5));
        progress.InventoryItems.Add(new InventoryItemSnapshot(3, 1, ItemTypeId.Stone, 5));
        progress.InventoryItems.Add(new InventoryItemSnapshot(4, 1, ItemTypeId.Cash, 240));
        progress.InventoryItems.Add(new InventoryItemSnapshot(5, 1, ItemTypeId.Axe, 1));
        progress.InventoryItems.Add(new InventoryItemSnapshot(6, 1, ItemTypeId.Pickaxe, 1));
        progress.InventoryItems.Add(new InventoryItemSnapshot(7, 1, ItemTypeId.Sword, 1));
        return progress;
    }

    /// <summary>What stands in the mid-game lodge.</summary>
    public static readonly string[] MidGameStructures =
        ["Reception Hall Walls", "Reception Desk", "Gate West", "Restaurant Walls", "Restaurant", "Table 1", "Grill"];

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
        progress.InventoryItems.Add(new InventoryItemSnapshot(2, 1, ItemTypeId.Wood, 10));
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

    /// <summary>
    /// The lodge of the design finished: the road done up to its last quest ("Keep the lodge busy", 12 of 15 guests
    /// served), every structure built (the rooms, the three tables, the grill, the fireplace with fuel, both bedrooms,
    /// the four work stations, both gates), every build, hire and unlock zone paid, the guest and worker spawners
    /// running, the grill's input holding meat, the tools and a purse carried. The lodge fills up as it runs.
    /// </summary>
    public static GeneralSaveFile FinishedLodge()
    {
        var progress = new GeneralSaveFile
        {
            SchemeVersion = 1,
            AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 60),
            Player = new PlayerSnapshot(1, 64),
        };
        for (var i = 0; i < QuestRoad.Length; i++)
        {
            var last = i == QuestRoad.Length - 1;
            progress.Quests.Add(new Code.Gameplay.Quests.Snapshots.QuestSnapshot(11 + i, QuestRoad[i], last ? 0 : 1, last, !last, true, !last));
        }
        progress.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(QuestRoad[^1], 12));
        foreach (var (guid, _) in LodgeStructures)
            progress.Structures.Add(new Code.Gameplay.Structure.Snapshots.StructureSnapshot(guid, true, guid == FireplaceGuid ? 10 : 0));
        foreach (var (guid, _) in PaidZones)
        {
            progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot
            {
                SceneEntityGuid = guid,
                IsCompleted = true,
                IsZoneAvailable = false,
                ProgressNormalized = 1,
                ResourcesLeft = new List<Code.Gameplay.Zones.Data.RequiredResourceEntry>(),
            });
        }
        // Opened by the fireplace's and the restaurant's builds: the fuel zone waits for wood; the grill's input holds meat
        // enough for the cook to keep the three tables fed through a benchmark or soak (about three pieces a 5 s).
        progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot
        {
            SceneEntityGuid = "9161dcc9-746a-50d2-8b00-2a2ce4023fce",
            IsZoneAvailable = true,
            ProgressNormalized = 0,
            ResourcesLeft = [new(ItemTypeId.Wood, 5)],
        });
        progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot { SceneEntityGuid = "a7e2c1d7-379d-55b7-b091-543dac61f2c0", IsZoneAvailable = true, StoredItemAmount = 600 });
        progress.Zones.Add(new Code.Gameplay.Zones.Snapshots.ZoneSnapshot { SceneEntityGuid = "eed59929-ca4e-5d97-bb09-39b99fef2209", IsZoneAvailable = true, StoredItemAmount = 0 });
        foreach (var (guid, _, paused) in LodgeSpawners)
            progress.Spawners.Add(new Code.Gameplay.Spawners.Snapshots.SpawnerSnapshot(guid, paused));
        foreach (var guid in (string[])["1242da8d-bd07-5f76-bd92-7008c7052faa", "e6e73561-de18-5cb4-8a5c-3b4906f28a71", "5c32b462-d7be-50c1-b19d-003f0083229f"])
            progress.Loot.Add(new Code.Gameplay.Loot.Snapshots.LootSnapshot(guid, true, true, false));
        progress.InventoryItems.Add(new InventoryItemSnapshot(40, 1, ItemTypeId.Cash, 320));
        progress.InventoryItems.Add(new InventoryItemSnapshot(41, 1, ItemTypeId.Axe, 1));
        progress.InventoryItems.Add(new InventoryItemSnapshot(42, 1, ItemTypeId.Pickaxe, 1));
        progress.InventoryItems.Add(new InventoryItemSnapshot(43, 1, ItemTypeId.FishingRod, 1));
        progress.InventoryItems.Add(new InventoryItemSnapshot(44, 1, ItemTypeId.Sword, 1));
        return progress;
    }

    // The main quest sequence in its order (docs/lodge.md, 3).
    private static readonly string[] QuestRoad =
    [
        "0d6a3f19-5c2e-4b87-9e41-7a8c2b5d0e63", "a29c9df1-31e9-432e-8060-25633d5f1733", "954682e8-59c0-4021-807c-9c987642e322",
        "02f2aaee-aadc-4022-ae32-32830c7cda8e", "299b1088-24eb-4e09-bf19-b4fab1de83e1", "ebe88de2-464f-4397-b389-43d681a1ac80",
        "6ebbca98-63dc-410c-a576-043869c55b3d", "be622d44-4bf9-49f3-ad36-92f913de1c8b", "b54add48-9429-4c97-8fc7-70d9e9455334",
        "39f1e03f-7cfc-4efc-ab16-09e4fc263634", "bf31bd0e-afb5-463f-8ce5-2eadd765017b", "db66c6af-0113-4e05-81dc-82544fe6e946",
        "07a138c7-142c-432c-bccf-d02ee9f56353", "b3007f6f-9c8f-40a0-955a-67ed70b6631e", "ee1a56b5-0b21-443c-9c8a-70c9f1eb40d3",
        "e2de7bb5-07cc-4748-b63d-68efd5869e5d", "b4d49fd2-3bb0-4c3d-b0fe-8db4b197b9ef", "fa8950dc-26f3-41de-800e-69c9697c2d4f",
        "5dcb0557-e325-4e8b-b9f8-c835cc002a4f", "7abed033-43d6-486e-814a-cf75ddb655f2", "4695c0ac-f616-4d24-bd0a-8e6048bf6f38",
        "4186714e-6f05-49ed-a41e-f5b058496ed2", "f729d05a-fbc2-4473-8554-c21450ba102c", "b3763d6e-89f3-4def-8a04-9fedc94a07b5",
        "b77fc5a5-fb72-4aee-829f-e73ad9c0cea1", "6271b729-d7cf-42a2-98e9-786e97f7c3d8", "76f2666f-e2de-4206-846b-481d345996bf",
        "d8aa7b4e-1bc5-438f-b4d5-9899cb7c5da4",
    ];

    private const string FireplaceGuid = "f6173f8f-7a3b-56b9-994b-661279a37743";

    // Scene entity guids of the structures (made from the scene objects' names), with those names.
    public static readonly (string Guid, string Name)[] LodgeStructures =
    [
        ("221f028c-f226-58f5-a14d-42e31ec1365a", "Reception Hall Walls"), ("4cbd7817-7165-5c04-9eb5-16499a7737f4", "Reception Desk"),
        ("1b267e7a-655d-5d02-aadc-8fe6924a07ce", "Gate West"), ("68fd95d4-0dcd-5d1b-b08c-7edb03d5a9fa", "Restaurant Walls"),
        ("d8b419f5-af4c-5075-89f6-93fb18728c25", "Restaurant"), ("c7344c58-472b-5efc-8174-538eebea1eb7", "Table 1"),
        ("a49cb152-13c6-5dcc-b705-ff1c28e5d326", "Table 2"), ("dd0be8f4-7861-583c-b21c-935890376a93", "Table 3"),
        ("f537eac3-b63d-5f11-a081-8d58de166d03", "Grill"), (FireplaceGuid, "Fireplace"),
        ("5def4dfc-a52f-5d99-b61e-a7ced0d9c90d", "Corridor Walls"), ("96bf8610-5458-57b9-acf3-e95cb35407af", "Corridor"),
        ("93490e0e-9d47-51ce-a3e9-8a5c7f06c7c3", "Bedroom 1 Walls"), ("5fc6d4b9-f6ad-5c8e-a3a3-0f893d4b4f93", "Bed 1"),
        ("a6bf5e71-1e69-5900-8d57-ab392a833abe", "Chest 1"), ("8dde2fc6-9e80-5d87-9291-cf89c0d180b0", "Room Table 1"),
        ("633bdb73-26c3-5dee-8382-e3a9b3b0ea12", "Bedroom 1"), ("aa88a229-9c07-54e2-bc0f-b18d5eec267d", "Bedroom 2 Walls"),
        ("bb7afcdc-267c-59b7-b701-45d34d93d5ce", "Bed 2"), ("8d7c876d-ed28-5190-9cff-7b3eb50c289a", "Chest 2"),
        ("5450ba3b-18c1-53a8-9786-bd0d2cbf5434", "Room Table 2"), ("bdb70477-b8d4-5575-a1f9-c4d9fdb3ac31", "Bedroom 2"),
        ("041fb9fa-b631-562a-88a7-678d774ac5c7", "Receptionist Station"), ("a2bff8bd-6ac7-55bd-a926-823f86d30747", "Cook Station"),
        ("a9203c3c-3dd7-503d-8e2c-c3f9a8c48c3d", "Waitress Station"), ("bf3a3aa0-9334-56ea-a55c-39a40cb8fb8d", "Maid Station"),
        ("1f480a09-0b0f-5507-bd78-9a701c15e58c", "Gate Expand2"),
    ];

    // The build, hire and unlock zones, all paid in the finished lodge.
    private static readonly (string Guid, string Name)[] PaidZones =
    [
        ("5f0c2a57-1f0e-4c61-9a3e-2b7d8c4e9a10", "Reception Build Zone"), ("4b7fd4b2-cc54-5cd1-ac07-180a7e537c10", "Fireplace Build Zone"),
        ("1516a091-181a-5fa5-af3e-571ee712dd64", "Receptionist Hire Zone"), ("641e0943-4633-5cad-bd67-4a81d502e863", "Maid Hire Zone"),
        ("5f9bd9d8-2487-5e24-82ab-94e4829de57a", "Restaurant Build Zone"), ("b263182e-dddc-543f-949e-4166ef4d93a9", "Corridor Build Zone"),
        ("a7ce2156-3140-550b-9f8a-c442b80756f7", "Tables 2-3 Build Zone"), ("bebb37b5-d27c-56d9-932b-95ade1061725", "Cook Hire Zone"),
        ("6c758c90-136a-5cd3-b583-cc697352d42e", "Waitress Hire Zone"), ("b4a95f38-b66c-5614-9927-493e39945a22", "Bedroom 1 Unlock Zone"),
        ("a78565af-c537-5c9c-a947-bfff043db0e8", "Bedroom 2 Unlock Zone"), ("276bc899-2fc9-5aaa-acfe-11cb71a62c83", "Gate West Build Zone"),
        ("1da123c3-8951-58fa-b309-38b712400a15", "Gate Expand2 Build Zone"),
    ];

    // Every spawner and whether it is paused: the first guest came long ago; guests, tired guests, the wolves' dens
    // and the workers' stations all run.
    private static readonly (string Guid, string Name, bool Paused)[] LodgeSpawners =
    [
        ("7c2f4d1e-5a8b-4e3c-9f60-1b2d3e4f5a61", "First Guest Spawner", true), ("5e6f7a8b-9c0d-4e1f-a2b3-c4d5e6f7a8b9", "Request Spot", true),
        ("6f7a8b9c-0d1e-4f2a-b3c4-d5e6f7a8b9c0", "Guests Spawner", false), ("7a8b9c0d-1e2f-4a3b-c4d5-e6f7a8b9c0d1", "Tired Guests Spawner", false),
        ("0b5d8e2a-6c41-4f97-b3e8-9a2c7f1d4e60", "Wolf Den North", false), ("7e2a9c4f-1b83-4d56-a0f7-3c8e6b2d9f15", "Wolf Den South", false),
        ("b1c2d3e4-f5a6-4b7c-8d9e-0f1a2b3c4d5e", "Receptionist Spawner", false), ("c2d3e4f5-a6b7-4c8d-9e0f-1a2b3c4d5e6f", "Maid Spawner", false),
        ("d3e4f5a6-b7c8-4d9e-0f1a-2b3c4d5e6f70", "Cook Spawner", false), ("e4f5a6b7-c8d9-4e0f-1a2b-3c4d5e6f7081", "Waitress Spawner", false),
    ];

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
