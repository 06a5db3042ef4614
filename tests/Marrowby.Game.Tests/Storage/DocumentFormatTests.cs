/*
 * Pins the JSON form of the save documents, in both directions. Writing is checked against golden
 * files and against exact pieces of text, so member order, indentation, nulls and number forms all
 * count. Reading is checked with handwritten documents that differ from what the game writes:
 * other letter case, unknown, missing or null members, and type names. StorageFixture supplies the
 * filled progress and the golden paths.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Snapshots;
using Code.Infrastructure.AppMetadata.Snapshots;
using Code.Storage.SaveFiles;
using QuorrinKit.Storage.Serialization;

namespace Marrowby.Game.Tests.Storage;

public class DocumentFormatTests
{
    /// <summary>
    /// Each case carries a function rather than a file, so the object is built inside the test that
    /// uses it.
    /// </summary>
    public static TheoryData<string, Func<object>> GoldenDocuments => new()
    {
        { "new_progress.GeneralSaveFile.json", () => new GeneralSaveFile { AppMetadata = new AppMetadataSnapshot(1738332207, "1.0.0", 0) } },
        { "full_progress.GeneralSaveFile.json", StorageFixture.FullProgress },
        { "default.SettingsSaveFile.json", () => new SettingsSaveFile() },
        { "default.DebugSaveFile.json", () => new DebugSaveFile() },
    };

    [Theory]
    [MemberData(nameof(GoldenDocuments))]
    public void DocumentsMatchTheirGoldenFilesAndReadBackToTheSameBytes(string golden, Func<object> create)
    {
        var file = create();
        var json = file.ToJson();
        var path = StorageFixture.GoldenPath(golden);
        // With this variable set to 1 the golden file is rewritten first, so the comparison below
        // holds by itself and only the read-back check still tests anything. Look through the
        // changed golden files before keeping them.
        if (Environment.GetEnvironmentVariable("MARROWBY_UPDATE_GOLDEN") == "1")
        {
            File.WriteAllText(path, json);
        }

        Assert.Equal(File.ReadAllText(path), json);
        Assert.Equal(json, json.FromJson(file.GetType())!.ToJson());
    }

    [Fact]
    public void TheDefaultSettingsAreFiveMembersInOrder()
    {
        // Splitting on a bare line feed means a carriage return left at a line's end would fail
        // the comparison.
        var lines = new SettingsSaveFile().ToJson().Split('\n');
        Assert.Equal(
            ["{", "  \"MusicEnabled\": true,", "  \"EffectsEnabled\": true,", "  \"VibrationEnabled\": true,", "  \"HighQuality\": true,", "  \"Framerate\": 60", "}"],
            lines);
    }

    [Fact]
    public void ValuesAreWrittenInTheirStoredForm()
    {
        var json = StorageFixture.FullProgress().ToJson();
        // Optional values that are not set are written as null, not left out. The six spaces are
        // the depth of a record's members: two for the list, two for the record, two for the
        // member.
        Assert.Contains("\"ProgressNormalized\": null,\n      \"ResourcesLeft\": null,\n      \"StoredItemAmount\": null", json, StringComparison.Ordinal);
        Assert.Contains("\"Position\": {\n        \"x\": 1.0,\n        \"y\": 2.0,\n        \"z\": 3.0\n      }", json, StringComparison.Ordinal);
        Assert.Contains("\"ItemTypeId\": 4,", json, StringComparison.Ordinal); // Meat
        Assert.Contains("\"ItemTypeId\": 13,", json, StringComparison.Ordinal); // Cash
        Assert.Contains("\"Duration\": 90.0,", json, StringComparison.Ordinal);
        Assert.Contains("\"SceneEntities\": [],", json, StringComparison.Ordinal);
        Assert.DoesNotContain("$type", json, StringComparison.Ordinal);
    }

    [Fact]
    public void ReadingIgnoresCaseUnknownMembersAndMissingOnes()
    {
        const string json = """
            {
              "schemeversion": 1,
              "Unknown": { "deep": [1, 2] },
              "appMetadata": { "FirstLaunchUnixTime": 5, "lastusedid": 9, "Extra": true },
              "Player": null,
              "Zones": [ { "SceneEntityGuid": "z", "ResourcesLeft": [ { "itemTypeId": 2, "Amount": 7 } ], "ProgressNormalized": null } ],
              "LootDrops": [ { "ItemTypeId": 13, "Amount": 1, "Position": { "x": 1, "y": 2.5, "z": -3, "magnitude": 4.1, "normalized": { "x": 0 } } } ],
              "Quests": [], "Structures": [], "inventoryitems": [],
              "Harvestables": null
            }
            """;
        var progress = (GeneralSaveFile)json.FromJson(typeof(GeneralSaveFile))!;

        Assert.Equal(1, progress.SchemeVersion);
        Assert.Equal(5, progress.AppMetadata!.FirstLaunchUnixTime);
        Assert.Equal(9, progress.AppMetadata.LastUsedId);
        Assert.Null(progress.AppMetadata.LastUsedVersion);
        var zone = Assert.Single(progress.Zones);
        Assert.Equal((ItemTypeId.Stone, 7), (zone.ResourcesLeft![0].ItemTypeId, zone.ResourcesLeft[0].Amount));
        Assert.Null(zone.ProgressNormalized);
        Assert.Null(zone.StoredItemAmount);
        var drop = Assert.Single(progress.LootDrops);
        // Whole numbers are read into float coordinates, and the extra magnitude and normalized
        // members inside the position are skipped like unknown members elsewhere.
        Assert.Equal(new Vector3(1, 2.5f, -3), drop.Position);
        Assert.Equal(0, drop.ExpiresAtUnixTime);
        Assert.Empty(progress.Harvestables); // a null list reads as an empty one: the snapshot refresh refills the lists in place
        Assert.Empty(progress.Spawners); // a missing list keeps the constructor's empty one
    }

    [Fact]
    public void TypeNamesInADocumentAreNeverHonoured()
    {
        const string json = """
            { "$type": "Code.Storage.SaveFiles.SettingsSaveFile, Marrowby.Game",
              "Player": null, "Quests": [], "Zones": [], "InventoryItems": [], "Structures": [],
              "LootDrops": [ { "$type": "System.IO.FileInfo, System.IO.FileSystem", "Amount": 3 } ] }
            """;
        // IsType accepts the exact type only, so the result must be the type passed to FromJson
        // and not the one the document names. The amount of 3 shows that the rest of a record is
        // still read after its type name is ignored.
        var progress = Assert.IsType<GeneralSaveFile>(json.FromJson(typeof(GeneralSaveFile)));
        Assert.IsType<LootDropSnapshot>(Assert.Single(progress.LootDrops));
        Assert.Equal(3, progress.LootDrops[0].Amount);
    }
}
