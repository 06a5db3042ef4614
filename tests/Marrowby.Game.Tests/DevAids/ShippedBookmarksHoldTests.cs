/*
 * Reads the shipped bookmarks and the game's configs from the content folder beside the test
 * binaries and checks that they agree. The load test takes its cases from the folders found there,
 * so a new bookmark is covered without a change here. The structure test uses a list kept by hand,
 * whose structure names are turned into guids through the table in ShippedBookmarksTests.
 */
using Code.Gameplay.Loot;
using Code.Storage.SaveFiles;
using Newtonsoft.Json.Linq;
using QuorrinKit.Storage.Serialization;

namespace Marrowby.Game.Tests.DevAids;

/// <summary>
/// Every shipped bookmark holds what its name says: the player carries no more than the bag holds, and the structures
/// its name promises stand built (the road's active quest is not one whose structures already stand).
/// </summary>
public class ShippedBookmarksHoldTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private static GeneralSaveFile Read(string bookmark) =>
        (GeneralSaveFile)File.ReadAllText(Path.Combine(Content, "bookmarks", bookmark, nameof(GeneralSaveFile) + ".json")).FromJson(typeof(GeneralSaveFile))!;

    public static TheoryData<string> Bookmarks()
    {
        var names = new TheoryData<string>();
        foreach (var folder in Directory.GetDirectories(Path.Combine(Content, "bookmarks")).Order(StringComparer.Ordinal))
            names.Add(Path.GetFileName(folder));
        return names;
    }

    [Theory]
    [MemberData(nameof(Bookmarks))]
    public void TheCarriedLoadFitsTheBag(string bookmark)
    {
        var capacity = (int)JObject.Parse(File.ReadAllText(Path.Combine(Content, "configs", "player_config.json")))["fields"]!["inventoryCapacity"]!;
        // Two item configs with the same loot type make ToDictionary throw, and a carried item
        // without a config makes the lookup below throw, so neither can pass unnoticed.
        var takesSlot = Directory.GetFiles(Path.Combine(Content, "configs", "items"), "*.json")
            .Select(f => JObject.Parse(File.ReadAllText(f))["fields"]!)
            .ToDictionary(f => Enum.Parse<ItemTypeId>((string)f["lootType"]!), f => (bool)f["takesInventorySlot"]!);
        var progress = Read(bookmark);
        // A progress without a player, such as a fresh start, is counted for owner 1.
        var player = progress.Player?.Id ?? 1;

        // Amounts are summed, not entries: 5 wood and 5 stone make 10. Cash adds its whole amount
        // if its config says it takes a slot, and nothing otherwise.
        var load = progress.InventoryItems.Where(i => i.OwnerId == player && takesSlot[i.ItemTypeId]).Sum(i => i.Amount);

        Assert.True(load <= capacity, $"{bookmark} carries {load} in a bag of {capacity}");
    }

    /// <summary>
    /// Each row gives a bookmark, the structures that must stand and the quest that must be active;
    /// null leaves the active quest unchecked. The names must match the structure table exactly,
    /// because Single throws on one it does not find.
    /// </summary>
    public static TheoryData<string, string[], string?> Promised => new()
    {
        { "02 Mid-game lodge", ShippedBookmarksTests.MidGameStructures, "b3007f6f-9c8f-40a0-955a-67ed70b6631e" },
        { "04 Restaurant open", ["Reception Desk", "Restaurant", "Table 1", "Grill"], "07a138c7-142c-432c-bccf-d02ee9f56353" },
        { "05 Staffed lodge", ["Reception Desk", "Restaurant", "Receptionist Station", "Cook Station", "Waitress Station", "Maid Station"], null },
        { ShippedBookmarksTests.FinishedLodgeName, ShippedBookmarksTests.LodgeStructures.Select(s => s.Name).ToArray(), "d8aa7b4e-1bc5-438f-b4d5-9899cb7c5da4" },
    };

    [Theory]
    [MemberData(nameof(Promised))]
    public void TheStructuresItsNamePromisesStandBuiltAndTheRoadHasGoneOnPastThem(string bookmark, string[] built, string? activeQuest)
    {
        var progress = Read(bookmark);
        var standing = progress.Structures.Where(s => s.IsBuilt).Select(s => s.SceneEntityGuid).ToHashSet();

        foreach (var name in built)
            Assert.True(standing.Contains(ShippedBookmarksTests.LodgeStructures.Single(s => s.Name == name).Guid), $"{bookmark}: {name} is not built");
        // Throws if two quests are active at once; with none active it gives null, which fails
        // only where a row names a quest.
        var active = progress.Quests.SingleOrDefault(q => q.IsActive);
        // None of the first four quests (the intro to the reception's build) is still to do.
        Assert.True(progress.Quests.Count(q => q.IsCompleted) >= 4, $"{bookmark}: the road stands at {active?.Guid}");
        if (activeQuest is not null)
            Assert.Equal(activeQuest, active?.Guid);
    }
}
