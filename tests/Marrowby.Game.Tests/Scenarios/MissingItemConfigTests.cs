using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Pathfinding;
using Marrowby.Platform.Engine;
using Newtonsoft.Json.Linq;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// A copy of the content that lost the config of an item type the player carries: the fault is the content's, not the
/// save's. The start names the missing file and plays on, every save keeps the item as it was saved, and once the
/// config is back the player has it again.
/// </summary>
public sealed class MissingItemConfigTests
{
    public static TheoryData<string, int, int> Cases => new()
    {
        { "item_config_cash.json", 13, 240 },
        { "item_config_wood.json", 1, 3 },
        { "item_config_stone.json", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheItemIsKeptAcrossEverySaveAndComesBackWithItsConfig(string configFile, int itemType, int amount)
    {
        using var data = new DataFolder();
        using (var first = new GameSession(data.Path))
        {
            first.RunUntil<GameplayState>();
            first.Seconds(6); // past an autosave
        }

        var store = new PreferencesStore(data.Path);
        var save = JObject.Parse(store.GetString("GeneralSaveFile"));
        var metadata = (JObject)save["AppMetadata"]!;
        var id = (int)metadata["LastUsedId"]! + 1;
        metadata["LastUsedId"] = id;
        var playerId = (int)save["Player"]!["Id"]!;
        ((JArray)save["InventoryItems"]!).Add(new JObject { ["Id"] = id, ["OwnerId"] = playerId, ["ItemTypeId"] = itemType, ["Amount"] = amount });
        store.SetString("GeneralSaveFile", save.ToString());
        store.Save();

        using (var content = new ContentCopy())
        {
            File.Delete(Path.Combine(content.Root, "configs", "items", configFile));
            using var broken = new GameSession(data.Path, contentRoot: content.Root);
            broken.RunUntil<GameplayState>();
            broken.Seconds(11); // past two autosaves: the backup is a set this run wrote too

            Assert.IsNotType<ErrorHappenedState>(broken.Current);
            Assert.DoesNotContain(broken.Log, l => l.Type is LogType.Exception);
            Assert.Single(broken.Problems, p => p.Contains($"Saved item {id} ", StringComparison.Ordinal)
                && p.Contains($"configs/items/{configFile} is missing", StringComparison.Ordinal));
            Assert.True(broken.Saves >= 2);
            // Nothing was repaired: the set as read needs no copy.
            Assert.Empty(Directory.GetFiles(data.Path, PreferencesStore.FileName + ".repaired-*"));
        }

        var afterwards = new PreferencesStore(data.Path);
        Assert.True(afterwards.TryGetBackupString("GeneralSaveFile", out var backup));
        foreach (var set in new[] { afterwards.GetString("GeneralSaveFile"), backup })
        {
            var items = JObject.Parse(set)["InventoryItems"]!;
            Assert.Single(items, i => (int)i["Id"]! == id && (int)i["OwnerId"]! == playerId && (int)i["ItemTypeId"]! == itemType && (int)i["Amount"]! == amount);
        }

        using var restored = new GameSession(data.Path);
        restored.RunUntil<GameplayState>();
        restored.Seconds(0.5);
        Assert.DoesNotContain(restored.Problems, p => p.Contains($"Saved item {id} ", StringComparison.Ordinal));
        Assert.Contains(restored.Resolve<Contexts>().inventory.GetEntities(),
            e => e.hasId && e.Id == id && e.OwnerId == playerId && (int)e.ItemTypeId == itemType && e.Amount == amount);
    }
}
