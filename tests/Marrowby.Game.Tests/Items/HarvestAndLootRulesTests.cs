/*
 * Checks the rules of chopping and of loot expiry on hand-built entities, without running a game
 * session. Tool ownership goes through ToolQuery, fed by the inventory fixture and a small
 * in-memory config service. Loot stages are checked first as a plain calculation and then through
 * the system that turns a loss of health into a drop request. Lifetimes run against a clock that
 * the test moves itself.
 */
using Code.Gameplay.Harvesting.Systems;
using Code.Gameplay.Loot;
using Code.Gameplay.Loot.Data;
using Code.Gameplay.Loot.Systems;
using Code.Gameplay.Tools;
using Code.Gameplay.Tools.Configs;
using Code.Gameplay.Tools.Services;
using Code.Common.Animation;
using QuorrinKit.Essentials.TimeManagement;
using Marrowby.Game.Tests.Support;
using Xunit;

namespace Marrowby.Game.Tests.Items;

/// <summary>The rules of chopping: which tool a target needs, which loot stage a health reaches, and when loot expires.</summary>
public sealed class HarvestAndLootRulesTests
{
    /// <summary>
    /// A null requirement leaves the component off the target, while Unknown adds it; both count as
    /// needing no tool. The sword has no config here, so it can't be matched to an item and the
    /// target stays closed.
    /// </summary>
    [Theory]
    // case, tool the target requires (null: none), axes the attacker holds, can attack
    [InlineData("tree and an axe", ToolTypeId.Axe, 1, true)]
    [InlineData("tree without an axe", ToolTypeId.Axe, 0, false)]
    [InlineData("rock and only an axe", ToolTypeId.PickAxe, 1, false)]
    [InlineData("bush: bare hands", ToolTypeId.Unknown, 0, true)]
    [InlineData("nothing required", null, 0, true)]
    [InlineData("a tool without a config", ToolTypeId.Sword, 1, false)]
    public void ATargetIsOpenToWhoeverOwnsItsToolAndBareHandsNeedNone(string @case, ToolTypeId? required, int axes, bool expected)
    {
        var f = new InventoryFixture();
        var tools = new Tools(ToolConfig.Create(ToolTypeId.Axe, ItemTypeId.Axe, AnimationTypeId.AttackAxe), ToolConfig.Create(ToolTypeId.PickAxe, ItemTypeId.Pickaxe, AnimationTypeId.AttackPickaxe));
        var attacker = f.Owner(10);
        if (axes > 0)
            f.Give(attacker, ItemTypeId.Axe, axes);
        var target = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        if (required is { } tool)
            target.AddRequiredToolTypeId(tool);

        Assert.True(expected == new ToolQuery(f.Query, tools).HasRequiredTool(attacker, target), @case);
        Assert.Equal(required is not (null or ToolTypeId.Unknown), ToolQuery.NeedsTool(target));
    }

    /// <summary>
    /// A stage is due for every 10 health lost, and -1 means none yet. At 15 health 25 are lost,
    /// two full quarters, so the index is 1. A threshold counts as soon as it is touched: 30 gives
    /// 0 while 30.01 still gives -1.
    /// </summary>
    [Theory]
    // health of 40 with four stages: the stage reached
    [InlineData(40f, -1)]
    [InlineData(30.01f, -1)]
    [InlineData(30f, 0)]
    [InlineData(29f, 0)]
    [InlineData(20f, 1)]
    [InlineData(15f, 1)]
    [InlineData(10f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 3)]
    [InlineData(-5f, 3)]
    public void EachQuarterOfHealthLostReachesTheNextStage(float health, int stage) =>
        Assert.Equal(stage, LootDropOnHealthStageChangedSystem.TargetStage(health, 40f, 4));

    [Fact]
    public void AHitDropsEveryStageItCrossesOnceAndHealingDropsNothing()
    {
        var f = new InventoryFixture();
        var system = new LootDropOnHealthStageChangedSystem(f.Game);
        var tree = f.Game.CreateEntity().AddId(f.Identifiers.Next()).AddWorldPosition(default).AddScatterRadius(0.6f);
        tree.AddMaxHP(40).AddCurrentHP(40).AddCurrentLootDropStageIndex(-1);
        tree.isDropLootOnHealthStage = true;
        // Stage i drops exactly i wood, so the amounts in a request tell which stages it came
        // from.
        tree.AddLootDropStages(Enumerable.Range(1, 4).Select(i => new LootDropStage([new LootEntry(ItemTypeId.Wood, i, i)])).ToList());

        tree.ReplaceCurrentHP(35);
        system.Execute();
        Assert.False(tree.hasDropLootSelfRequest);

        // From 35 to 15 the thresholds 30 and 20 are crossed in one hit, so a single request
        // carries the loot of both stages.
        tree.ReplaceCurrentHP(15);
        system.Execute();
        Assert.Equal([1, 2], tree.dropLootSelfRequest.Loot.Select(e => e.MinAmount));
        Assert.Equal(1, tree.CurrentLootDropStageIndex);
        // No system here consumes the request, so it is removed by hand; otherwise the next check
        // would see the old one.
        tree.RemoveDropLootSelfRequest();

        tree.ReplaceCurrentHP(40);
        system.Execute();
        Assert.False(tree.hasDropLootSelfRequest);
        Assert.Equal(1, tree.CurrentLootDropStageIndex);

        // Healing left the index at 1, so falling from 40 to 0 pays out only the third and fourth
        // stages and does not repeat the first two.
        tree.ReplaceCurrentHP(0);
        system.Execute();
        Assert.Equal([3, 4], tree.dropLootSelfRequest.Loot.Select(e => e.MinAmount));
    }

    [Theory]
    [InlineData(0.5f, 0.4, false)]
    [InlineData(0.5f, 0.5, true)]
    [InlineData(8f, 7.9, false)]
    [InlineData(8f, 8.0, true)]
    public void ALootLifetimeKeepsItsFractionOfASecond(float lifetime, double later, bool expired)
    {
        var f = new InventoryFixture();
        // The clock starts 0.7 s into a second, so 0.4 s and 0.5 s later both fall in the next
        // one. A timer cut to whole seconds could not tell these two cases apart.
        var clock = new StillWallClock { UtcNow = new DateTime(2026, 12, 27, 12, 0, 0, 700, DateTimeKind.Utc) };
        var start = new StartLootLifetimeTimerSystem(f.Game, clock);
        var tick = new TickLootLifetimeTimerSystem(f.Game, clock);
        var drop = f.Game.CreateEntity();
        drop.isLoot = true;
        drop.isCollectable = true;
        drop.AddLootLifetime(lifetime);

        // The start system has to run before the tick, which then finds no time elapsed and must
        // leave the drop alone.
        start.Execute();
        tick.Execute();
        Assert.False(drop.isLootLifetimeExpired);

        clock.UtcNow = clock.UtcNow.AddSeconds(later);
        tick.Execute();
        Assert.Equal(expired, drop.isLootLifetimeExpired);
    }

    private sealed class Tools(params ToolConfig[] configs) : IToolsConfigsService
    {
        /// <summary>
        /// Gives null for a tool that is not among the configs, which is how the sword case arises.
        /// </summary>
        public ToolConfig? GetToolConfig(ToolTypeId toolTypeId) => configs.FirstOrDefault(c => c.ToolTypeId == toolTypeId);
        public ToolConfig? GetToolConfigByItemType(ItemTypeId itemTypeId) => configs.FirstOrDefault(c => c.ItemTypeId == itemTypeId);
        public void LoadConfigs() { }
    }
}
