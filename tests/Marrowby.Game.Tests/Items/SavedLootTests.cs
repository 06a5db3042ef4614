/*
 * Follows a loot drop's expiry through the save format and back, and checks the claim of a pile
 * that has no loot. The JSON tests read hand-written saves, including a malformed one, and compare
 * the whole seconds that come out. The round-trip test saves drops from a SavingWorld to an
 * in-memory disk, then restores them with a LootFactory on a separate fixture, so only the stored
 * data links the two halves. The pile test calls the claim handler directly with a fixed clock.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Snapshots;
using Code.Gameplay.Loot.Factory;
using Code.Gameplay.Pullable.Configs;
using Code.Gameplay.Pullable.Services;
using Code.Gameplay.ResourcePile.Configs;
using Code.Gameplay.ResourcePile.Services;
using Code.Gameplay.ResourcePile.Systems;
using Code.Storage.SaveFiles;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Storage.Serialization;
using Code.Infrastructure.EntityComponentSystem.Extensions;
using Marrowby.Game.Tests.Storage;
using Marrowby.Platform.Engine;
using Marrowby.Game.Tests.Support;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>
/// Saved loot keeps its expiry in whole unix seconds, reads the fractional seconds earlier saves wrote, and a pile
/// whose loot comes to nothing is still claimed.
/// </summary>
public sealed class SavedLootTests
{
    /// <summary>
    /// A fixed clock reading on a whole second, so the claim time can be compared exactly.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Fractions round up, so 1766950000.25 becomes 1766950001. A value too large for a long is
    /// held at long.MaxValue, the same number that stands for "never".
    /// </summary>
    [Theory]
    // expiry as an earlier save wrote it, whole seconds read
    [InlineData("1766950000.25", 1766950001L)]               // a drop's fraction of a second: rounded up, never sooner
    [InlineData("1766950000.0", 1766950000L)]
    [InlineData("1766950000", 1766950000L)]                  // whole seconds, as saves write them now
    [InlineData("1.7976931348623157E+308", long.MaxValue)]    // death loot's "never"
    [InlineData("9223372036854775807", long.MaxValue)]
    public void ASavedExpiryFromAnEarlierSaveIsReadAndWrittenAsWholeSeconds(string stored, long expected)
    {
        // The doubled braces mark the inserted value, which leaves single braces as plain JSON.
        // The expiry is passed as text so that it reaches the reader exactly as spelled, exponent
        // included.
        var json = $$"""
            { "Player": null, "Quests": [], "Zones": [], "InventoryItems": [], "Structures": [],
              "LootDrops": [ { "ItemTypeId": 1, "Amount": 3, "Position": { "x": 1, "y": 0, "z": 2 }, "ExpiresAtUnixTime": {{stored}} } ] }
            """;
        var drop = Assert.Single(((GeneralSaveFile)json.FromJson(typeof(GeneralSaveFile))!).LootDrops);
        Assert.Equal(expected, drop.ExpiresAtUnixTime);

        var written = new GeneralSaveFile { LootDrops = { drop } }.ToJson();
        // The line break right after the number proves that no fraction or exponent was written.
        Assert.Contains($"\"ExpiresAtUnixTime\": {expected}\n", written);
        Assert.Equal(expected, Assert.Single(((GeneralSaveFile)written.FromJson(typeof(GeneralSaveFile))!).LootDrops).ExpiresAtUnixTime);
    }

    [Fact]
    public void AnExpiryThatIsNoTimeIsReportedAndTheOtherDropsAreRead()
    {
        const string json = """
            { "Player": null, "Quests": [], "Zones": [], "InventoryItems": [], "Structures": [],
              "LootDrops": [ { "ItemTypeId": 1, "Amount": 3, "ExpiresAtUnixTime": true },
                             { "ItemTypeId": 2, "Amount": 4, "ExpiresAtUnixTime": 1766950000.5 } ] }
            """;
        var problems = new List<string>();
        var read = (GeneralSaveFile)json.FromJsonSkippingBadMembers(typeof(GeneralSaveFile), problems)!;
        // The problem names the path of the bad member. The drop holding it is left out
        // altogether, not kept with a default expiry, so a single drop remains.
        Assert.Contains(problems, p => p.Contains("LootDrops[0].ExpiresAtUnixTime"));
        var drop = Assert.Single(read.LootDrops);
        Assert.Equal((ItemTypeId.Stone, 4, 1766950001L), (drop.ItemTypeId, drop.Amount, drop.ExpiresAtUnixTime));
    }

    [Fact]
    public void ADropIsSavedWithTheWholeSecondItExpiresInAndRestoredFromIt()
    {
        var disk = new MemoryPreferencesFileSystem();
        // The fraction .4 would round down to the nearest second; the stored 1738333000 shows that
        // the expiry is rounded up.
        const double expiry = 1738332999.4;
        using (var world = new SavingWorld(disk).Boot())
        {
            Drop(world.Contexts.game, ItemTypeId.Wood, expiry);
            Drop(world.Contexts.game, ItemTypeId.Stone, LootFactory.NeverExpires); // the player's death loot
            world.Frames(1, 0.5);
            world.Loop.SetApplicationPaused(true);
        }
        var stored = SavingWorld.StoredProgress(disk).LootDrops;
        // False sorts before true, so wood comes first whatever order the drops were saved in.
        Assert.Equal([(ItemTypeId.Wood, 1738333000L), (ItemTypeId.Stone, LootDropSnapshot.Never)],
            stored.Select(d => (d.ItemTypeId, d.ExpiresAtUnixTime)).OrderBy(d => d.ItemTypeId == ItemTypeId.Stone));

        var f = new InventoryFixture();
        var factory = new LootFactory(f.Entities, new Pullables(), f.ItemConfigs, f.Identifiers);
        var wood = factory.CreatePersistentLootDrop(stored.Single(d => d.ItemTypeId == ItemTypeId.Wood));
        var stone = factory.CreatePersistentLootDrop(stored.Single(d => d.ItemTypeId == ItemTypeId.Stone));
        // Wood comes back 0.6 seconds later than its first expiry, never earlier. Stone's stored
        // marker turns back into NeverExpires and also sets the permanent flag, which wood must
        // not have.
        Assert.Equal((1738333000d, false), (wood.LootExpiresAtUnixTime, wood.isPermanent));
        Assert.Equal((LootFactory.NeverExpires, true), (stone.LootExpiresAtUnixTime, stone.isPermanent));
    }

    /// <summary>
    /// Builds a drop by hand with the components a saved one needs; the persistent flag marks it
    /// for saving.
    /// </summary>
    private static void Drop(GameContext game, ItemTypeId item, double expiresAt)
    {
        var drop = game.CreateEntity().AddLootItemTypeId(item).AddLootAmount(2).AddWorldPosition(default).AddLootExpiresAtUnixTime(expiresAt);
        drop.isLootDropItem = true;
        drop.isPersistent = true;
    }

    /// <summary>
    /// Supplies default settings from the start, so LoadConfigs has nothing to do.
    /// </summary>
    private sealed class Pullables : IPullableConfigsService
    {
        public PullableSettingsConfig PullableSettings { get; } = new();
        public void LoadConfigs() { }
    }

    [Fact]
    public void APileWhoseLootComesToNothingStartsItsCooldownAndRaisesItsClaimedEvent()
    {
        var f = new InventoryFixture();
        var assets = new Support.InMemoryAssets();
        // A config without resource entries makes the loot empty while the pile's kind is still
        // known, unlike a pile whose config is missing.
        assets.Label(ResourcePileConfigsService.ResourcePileConfigsLabel).Add(ResourcePileConfig.Create("empty", null));
        var configs = new ResourcePileConfigsService(assets, new ResourcePileTests.Remote());
        configs.LoadConfigs();
        var pile = f.Game.CreateEntity().AddId(f.Identifiers.Next()).With(e => e.isResourcePile = true).AddResourcePileConfigGuid("empty")
            .AddResourcePileLastClaimedUnixTime(0).AddScatterRadius(1.5f).AddWorldPosition(default).With(e => e.isResourcePileAvailable = true);
        f.Entities.Request().AddClaimResourcePileRequest(pile.Id);

        // Executed once outside any game loop, so no other system can consume the claimed event
        // before it is checked.
        new ClaimResourcePileRequestHandlerSystem(f.Game, f.Entities, configs, new StillWallClock { UtcNow = Noon }).Execute();

        Assert.Equal((long)(Noon - DateTime.UnixEpoch).TotalSeconds, pile.ResourcePileLastClaimedUnixTime);
        var claimed = Assert.Single(f.Game.GetEntities(), e => e.hasResourcePileClaimedEvent).resourcePileClaimedEvent;
        Assert.Equal((pile.Id, "empty"), (claimed.ResourcePileId, claimed.ConfigGuid));
        Assert.False(pile.isResourcePileAvailable);
        // Either outcome is accepted: no drop request at all, or one with an empty loot list.
        Assert.Empty(pile.hasDropLootSelfRequest ? pile.dropLootSelfRequest.Loot : []);
    }
}
