using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A stored progress that reads well but holds records no game writes (a hand edit, a damaged disk that kept the
/// file's form): each such record is dropped or made sane as the game loads, with one line, and the rest is played on;
/// the set as it was read is kept aside whole before the first save writes over it.
/// </summary>
public sealed class UnusableRecordsTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "player id at the top of the range", "[Progress] The player's saved id 2147483647" },
        { "item id at the top of the range", "[Progress] Saved item 2147483647" },
        { "two items with one id", "has the id of another saved record of its kind" },
        { "item type -1", "[Inventory] Saved item" },
        { "item type 999", "[Inventory] Saved item" },
        { "loot stage -5", "[Harvesting] Saved loot stage -5" },
        { "health NaN", "[Harvesting] Saved health NaN" },
        { "served count -5", "[Player] Saved served count -5" },
        { "zone progress NaN", "[Zones] Saved progress NaN" },
        { "wood beyond the bag", "had the amount 2147483647, which is more than any play can carry in a bag of 10; it is restored as 10" },
        { "play time -5", "[Publishing] Saved play time -5 s is below 0; it is restored as 0." },
        { "level 99999999999999", "[Publishing] Saved level 99999999999999 is outside the game's 28 levels; it is restored as 28." },
    };

    private static void Spoil(string what, JObject save, PreferencesStore store)
    {
        var player = (JObject)save["Player"]!;
        var items = (JArray)save["InventoryItems"]!;
        // The player carries some wood: a record as the game writes it, under a fresh id.
        var metadata = (JObject)save["AppMetadata"]!;
        var woodId = (int)metadata["LastUsedId"]! + 1;
        metadata["LastUsedId"] = woodId;
        var item = new JObject { ["Id"] = woodId, ["OwnerId"] = player["Id"], ["ItemTypeId"] = 1, ["Amount"] = 2 };
        items.Add(item);
        var tree = (JObject)save["Harvestables"]![0]!;
        switch (what)
        {
            case "player id at the top of the range":
                foreach (var carried in items.Where(i => (int)i["OwnerId"]! == (int)player["Id"]!)) carried["OwnerId"] = int.MaxValue;
                player["Id"] = int.MaxValue;
                break;
            case "item id at the top of the range":
                item["Id"] = int.MaxValue;
                break;
            case "two items with one id":
                var twin = (JObject)item.DeepClone();
                twin["ItemTypeId"] = 2;
                twin["Amount"] = 3;
                items.Add(twin);
                break;
            case "item type -1":
                item["ItemTypeId"] = -1;
                break;
            case "item type 999":
                item["ItemTypeId"] = 999;
                break;
            case "loot stage -5":
                tree["CurrentLootDropStageIndex"] = -5;
                break;
            case "health NaN":
                tree["CurrentHealth"] = double.NaN;
                break;
            case "served count -5":
                player["CustomersServedCount"] = -5;
                break;
            case "zone progress NaN":
                save["Zones"]!.First(z => z["ProgressNormalized"]!.Type != JTokenType.Null)["ProgressNormalized"] = double.NaN;
                break;
            case "wood beyond the bag":
                item["Amount"] = int.MaxValue;
                break;
            case "play time -5":
                store.SetString(CorvantisSpace.CorvantisKeys.PlayTime, "-5");
                break;
            case "level 99999999999999":
                store.SetString(CorvantisSpace.CorvantisKeys.Level, "99999999999999");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARecordTheGameCannotUseIsMadeSaneWithOneLineAndTheRestOfTheProgressIsKept(string what, string line)
    {
        using var data = new DataFolder();
        JObject before;
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Seconds(6); // past an autosave: every scene record is in the file
        }

        var store = new PreferencesStore(data.Path);
        before = JObject.Parse(store.GetString("GeneralSaveFile"));
        var spoiled = (JObject)before.DeepClone();
        Spoil(what, spoiled, store);
        store.SetString("GeneralSaveFile", spoiled.ToString());
        store.Save();
        var asRead = File.ReadAllBytes(store.MainPath);

        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            session.Seconds(6); // past an autosave

            Assert.IsNotType<ErrorHappenedState>(session.Current);
            Assert.DoesNotContain(session.Log, l => l.Type is LogType.Exception);
            Assert.Single(session.Problems, p => p.Contains(line, StringComparison.Ordinal));
            Assert.Equal(
                before["Quests"]!.Select(q => ((string)q["Guid"]!, (bool)q["IsCompleted"]!)),
                session.General.Quests.Select(q => (q.Guid, q.IsCompleted)));
            Assert.Equal(before["Harvestables"]!.Count(), session.General.Harvestables.Count);
            // The set as read is kept whole before the first save writes the repaired one over it.
            var kept = Assert.Single(Directory.GetFiles(data.Path, PreferencesStore.FileName + ".repaired-*"));
            Assert.Equal(asRead, File.ReadAllBytes(kept));
            Assert.Single(session.Problems, p => p.Contains($"is kept as {Path.GetFileName(kept)}", StringComparison.Ordinal));
        }

        // What is saved back is sane: nothing of the spoiled record can fail the next start.
        var savedStore = new PreferencesStore(data.Path);
        var saved = JObject.Parse(savedStore.GetString("GeneralSaveFile"));
        var ids = saved["InventoryItems"]!.Select(i => (int)i["Id"]!).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids.Append((int)saved["Player"]!["Id"]!), id => Assert.InRange(id, 1, int.MaxValue / 2));
        Assert.All(saved["InventoryItems"]!, i => Assert.InRange((int)i["ItemTypeId"]!, 1, 100));
        Assert.All(saved["Harvestables"]!, h => Assert.False(double.IsNaN((double)h["CurrentHealth"]!)));
        Assert.All(saved["Harvestables"]!, h => Assert.True((int)h["CurrentLootDropStageIndex"]! >= -1));
        Assert.True((int)saved["Player"]!["CustomersServedCount"]! >= 0);
        Assert.All(saved["Zones"]!, z => Assert.False(z["ProgressNormalized"]!.Type == JTokenType.Float && double.IsNaN((double)z["ProgressNormalized"]!)));
        Assert.All(saved["InventoryItems"]!.Where(i => (int)i["ItemTypeId"]! == 1), i => Assert.InRange((int)i["Amount"]!, 0, 10));
        Assert.InRange(savedStore.GetInt(CorvantisSpace.CorvantisKeys.PlayTime), 0, int.MaxValue);
        Assert.InRange(savedStore.GetInt(CorvantisSpace.CorvantisKeys.Level, -1), 0, 28);
        using var again = new GameSession(data.Path);
        again.RunUntil<GameplayState>();
        Assert.DoesNotContain(again.Problems, p => p.StartsWith("[Progress]", StringComparison.Ordinal) || p.Contains("Saved", StringComparison.Ordinal));
    }
}
