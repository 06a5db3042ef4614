/*
 * Checks resource piles at two levels. The tuning tests build a ResourcePileConfigsService over
 * in-memory assets through Service, then change the shared Remote and ask the service for
 * effective amounts, cooldowns, loot and switches. The claim tests run a headless GameSession up
 * to GameplayState, post claim requests on a pile and step the loop before reading the entities.
 * In the restart test two sessions share one data folder, and OpenQuest has to run in both of them
 * because a pile opens with its quest.
 */
using Code.Gameplay.Loot;
using Code.Gameplay.Remote.Services;
using Code.Gameplay.ResourcePile.Configs;
using Code.Gameplay.ResourcePile.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using CorvantisRemote;
using Marrowby.Game.Tests.Boot;
using Marrowby.Game.Tests.Scenarios;
using Marrowby.Game.Tests.Support;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>Resource piles: their remotely tuned amounts and cooldowns, and claims in a real headless run.</summary>
public sealed class ResourcePileTests
{
    private const string WestGateQuest = "6ebbca98-63dc-410c-a576-043869c55b3d";

    /// <summary>
    /// The product is rounded and then held at one or more: 5 × 1.5 = 7.5 gives 8, 3 × 1.5 = 4.5
    /// gives 4, and 100 × 0.001 = 0.1 gives 1. An infinite product also ends at 1 instead of a huge
    /// amount.
    /// </summary>
    [Theory]
    // amount multiplier, base amount of an untuned kind, effective amount
    [InlineData(1f, 5, 5)]
    [InlineData(1.5f, 5, 8)]
    [InlineData(1.5f, 3, 4)]      // halves go to the even neighbour
    [InlineData(0.001f, 100, 1)]  // never below one
    [InlineData(float.PositiveInfinity, 3, 1)]
    public void AmountsFollowTheRemoteMultiplier(float multiplier, int baseAmount, int expected)
    {
        var (service, remote) = Service(ResourcePileConfig.Create("fur", null, new ResourcePileResourceEntry(ItemTypeId.Fur, baseAmount, 8)));
        // Set after LoadConfigs has run, so the case passes only if the service reads the
        // multiplier at the time of the call.
        remote.Config.ResourcePileGlobalAmountMultiplier = multiplier;
        Assert.Equal(expected, service.GetEffectiveAmount("fur", ItemTypeId.Fur, baseAmount));
    }

    [Fact]
    public void KindsTakeTheirSwitchCooldownAndStackFromTheRemoteConfig()
    {
        var (service, remote) = Service(
            ResourcePileConfig.Create("wood", null, new ResourcePileResourceEntry(ItemTypeId.Wood, 1, 8), new ResourcePileResourceEntry(ItemTypeId.Stone, 1, 8)),
            ResourcePileConfig.Create("empty", null));
        remote.Config.ResourcePileGlobalCooldownMultiplier = 1.5f;

        // The 135 comes from a wood cooldown of 90 seconds × 1.5. The "empty" kind falls back to
        // 180 seconds before the same multiplier.
        Assert.Equal(135f, service.GetEffectiveCooldownSeconds("wood"));
        Assert.Equal(180f * 1.5f, service.GetEffectiveCooldownSeconds("empty"));
        // The entries above were authored with amount 1 and stack 8; the 100 and 20 expected here
        // show the remote values winning over them.
        Assert.Equal([(ItemTypeId.Wood, 100, 20), (ItemTypeId.Stone, 100, 20)],
            service.GetEffectiveLoot("wood").Select(l => (l.ItemTypeId, l.MinAmount, l.MaxDropCount)));
        remote.Config.WoodPileEnabled = false;
        Assert.False(service.IsEnabled("wood"));
        Assert.True(service.IsEnabled("empty"));
    }

    [Fact]
    public void AnOpenPileIsClaimedOnceAndItsLootIsKeptAcrossARestartWhileItCoolsDown()
    {
        // Declared outside both sessions so that the folder outlives them; the second session
        // reads what the first one saved.
        using var data = new DataFolder();
        using (var session = new GameSession(data.Path))
        {
            session.RunUntil<GameplayState>();
            var game = session.Resolve<Contexts>().game;
            var pile = game.GetGroup(GameMatcher.ResourcePile).GetEntities().Single(p => p.SceneEntityGuid == "a2d96b1e-7c3f-4f45-8e0b-6d51c2f7b834");
            session.Seconds(0.2);
            Assert.False(pile.isResourcePileAvailable); // its quest has not been reached

            OpenQuest(session, WestGateQuest);
            session.Seconds(0.1);
            Assert.True(pile.isResourcePileAvailable);

            var entities = session.Game.SceneContainer!.Resolve<IEntityFactory>();
            // Both requests are pending before the loop steps, so the handler meets them together.
            // The first has to close the pile for the second, or the drops below would add up to
            // 200.
            entities.Request().AddClaimResourcePileRequest(pile.Id);
            entities.Request().AddClaimResourcePileRequest(pile.Id); // a second tap in the same frame
            session.Loop.Step(BootFixture.FrameSeconds);
            session.Loop.Step(BootFixture.FrameSeconds);
            var drops = game.GetGroup(GameMatcher.LootDropItem).GetEntities();
            Assert.Equal(100, drops.Sum(d => d.LootAmount));
            Assert.Equal(20, drops.Length);
            Assert.All(drops, d => Assert.True(d.isPersistent));
            Assert.False(pile.isResourcePileAvailable);
            session.Seconds(1);
        }

        using var next = new GameSession(data.Path);
        next.RunUntil<GameplayState>();
        // The quest is opened again so that a closed quest cannot be the reason the pile is
        // unavailable; that leaves the cooldown.
        OpenQuest(next, WestGateQuest);
        next.Seconds(0.2);
        var restoredGame = next.Resolve<Contexts>().game;
        var restored = restoredGame.GetGroup(GameMatcher.ResourcePile).GetEntities().Single(p => p.SceneEntityGuid == "a2d96b1e-7c3f-4f45-8e0b-6d51c2f7b834");
        Assert.False(restored.isResourcePileAvailable); // still cooling down: wall-clock time
        var player = Assert.Single(restoredGame.GetGroup(GameMatcher.Player).GetEntities());
        var carried = next.Game.SceneContainer!.Resolve<Code.Gameplay.Inventory.Queries.IInventoryQuery>().GetItemCount(ItemTypeId.Wood, player.Id);
        // The player may have picked up some drops in either session, so the loot is counted on
        // the ground and in the inventory together. This holds only while the player starts
        // without wood.
        Assert.Equal(100, restoredGame.GetGroup(GameMatcher.LootDropItem).GetEntities().Sum(d => d.LootAmount) + carried);
    }

    [Fact]
    public void APileWhoseConfigIsNotLoadedIsNotClaimed()
    {
        using var data = new DataFolder();
        using var session = new GameSession(data.Path);
        session.RunUntil<GameplayState>();
        var game = session.Resolve<Contexts>().game;
        var pile = game.GetGroup(GameMatcher.ResourcePile).GetEntities().First();
        pile.ReplaceResourcePileConfigGuid("no such config");
        // Availability is forced on so that the unknown config is what stops the claim. A
        // last-claimed time still at 0 shows that no cooldown was started either.
        pile.isResourcePileAvailable = true;

        session.Game.SceneContainer!.Resolve<IEntityFactory>().Request().AddClaimResourcePileRequest(pile.Id);
        session.Loop.Step(BootFixture.FrameSeconds);

        Assert.Equal(0, pile.ResourcePileLastClaimedUnixTime);
        Assert.Empty(game.GetGroup(GameMatcher.LootDropItem).GetEntities());
    }

    /// <summary>
    /// Clears the flag on the other quests as well; a guid that matches no quest leaves none
    /// active.
    /// </summary>
    private static void OpenQuest(GameSession session, string guid)
    {
        // What the quest road does when it reaches the quest: it becomes the one active quest.
        foreach (var quest in session.Resolve<Contexts>().quest.GetGroup(QuestMatcher.Quest).GetEntities())
            quest.isActive = quest.Guid == guid;
    }

    /// <summary>
    /// The configs must be under their label before LoadConfigs runs. The returned Remote is the
    /// instance the service holds, so a test can retune it afterwards.
    /// </summary>
    private static (ResourcePileConfigsService, Remote) Service(params ResourcePileConfig[] configs)
    {
        var assets = new InMemoryAssets();
        foreach (var config in configs)
            assets.Label(ResourcePileConfigsService.ResourcePileConfigsLabel).Add(config);
        var remote = new Remote();
        var service = new ResourcePileConfigsService(assets, remote);
        service.LoadConfigs();
        return (service, remote);
    }

    internal sealed class Remote : IRemoteConfigService
    {
        public RemoteGameConfig Config { get; } = new();

        public bool IsDebugEnabled() => false;
    }
}
