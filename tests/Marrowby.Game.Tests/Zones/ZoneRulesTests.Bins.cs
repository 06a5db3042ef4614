using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.Workers;
using Code.Gameplay.Zones;
using Code.Gameplay.Zones.ConsumeZone;
using Xunit;

namespace Marrowby.Game.Tests.Zones;

/// <summary>The bins: what they take from whoever stands on them, what they refuse, and when they wait.</summary>
public sealed partial class ZoneRulesTests
{
    /// <summary>
    /// What a bin throws in first from its occupant. <paramref name="carried"/> lists the boxes bottom to top (three
    /// units each; a worker carries the items in its hands, without boxes); a bag with room is thrown from like a
    /// full one. "-" is nothing at all.
    /// </summary>
    [Theory]
    [InlineData("None", "player", "Wood Fish", false, "Fish")]
    [InlineData("None", "player", "Wood", false, "Wood")]
    [InlineData("None", "player", "Stone Meat", false, "Stone")]
    [InlineData("None", "player", "GrilledMeat Meat", false, "None")]
    [InlineData("None", "player", "Stone Meat", true, "Meat")]
    [InlineData("Meat", "player", "Stone Meat", false, "Stone")]
    [InlineData("Meat", "player", "GrilledMeat Meat", false, "None")]
    [InlineData("Meat", "player", "Stone Meat", true, "Meat")]
    [InlineData("Fish", "player", "Wood Stone", false, "None")]
    [InlineData("None", "player", "-", false, "None")]
    [InlineData("None", "worker", "Fish", false, "Fish")]
    [InlineData("None", "worker", "-", false, "None")]
    public void ABinTakesTheTopBoxOrItsOwnTypeAndRefusesMeatUntilTheSwordIsTaken(string limit, string occupant, string carried, bool swordTaken, string thrown)
    {
        var f = new ZonesFixture();
        var who = occupant == "worker" ? f.Worker(WorkerTypeId.Waitress) : f.Player();
        var order = 0;
        foreach (var type in carried.Split(' ').Where(t => t != "-").Select(Enum.Parse<ItemTypeId>))
        {
            f.Give(who, type, 3);
            if (occupant == "player")
                Box(f, who, type, order++);
        }
        if (swordTaken)
            f.Contexts.quest.CreateEntity().AddGuid(ForbidMeatTransferToTrashcanByQuestSystem.TakeSwordQuestGuid).isCompleted = true;
        var bin = Bin(f, ZoneFilterFlags.Player | ZoneFilterFlags.Waitress, 0f, Enum.Parse<ItemTypeId>(limit));
        bin.isResourceTransferDelayCompleted = true;

        f.Enter(bin, who);
        f.Frame();

        Assert.Equal(Enum.Parse<ItemTypeId>(thrown), Thrown(bin));
    }

    [Fact]
    public void ABinEmptiesTheTopBoxAndThenTheOneBelowWhileThePlayerStandsStill()
    {
        var f = new ZonesFixture(transfers: true);
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 2);
        f.Give(player, ItemTypeId.Fish, 1);
        Box(f, player, ItemTypeId.Wood, 0);
        var fishBox = Box(f, player, ItemTypeId.Fish, 1);
        var bin = Bin(f, ZoneFilterFlags.Player, 0.3f, ItemTypeId.None);
        var sent = new List<ItemTypeId>();
        f.Game.GetGroup(GameMatcher.ResourceTransferItem).OnEntityAdded += (_, e, _, _) => sent.Add(e.ResourceItemTypeId);

        f.Enter(bin, player);
        var fishBoxGone = false;
        for (var i = 0; i < 40; i++)
        {
            f.Frame();
            foreach (var item in f.Game.GetGroup(GameMatcher.ResourceTransferItem).GetEntities())
                item.isResourceTransferLanded = true;
            if (f.Amount(player, ItemTypeId.Fish) == 0 && !fishBoxGone)
            {
                fishBox.Destroy(); // as the stack does with an emptied box
                fishBoxGone = true;
            }
        }

        Assert.Equal([ItemTypeId.Fish, ItemTypeId.Wood, ItemTypeId.Wood], sent);
        Assert.Equal(0, f.Amount(player, ItemTypeId.Wood));
    }

    [Fact]
    public void OnlyTheFirstOccupantWaitsTheDelayCountedWhileTheBinIsOccupied()
    {
        var f = new ZonesFixture(transfers: true);
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 10);
        Box(f, player, ItemTypeId.Wood, 0);
        var bin = Bin(f, ZoneFilterFlags.Player, 1f, ItemTypeId.None);

        // 0.6 s on the bin throws nothing; time off it does not count.
        f.Enter(bin, player);
        Assert.Null(StandUntilThrown(f, bin, 0.6));
        f.Exit(bin, player);
        f.Frames(10);
        Assert.Equal(10, f.Amount(player, ItemTypeId.Wood));

        // Back on it, the rest of the second.
        f.Enter(bin, player);
        Assert.InRange(StandUntilThrown(f, bin, 2) ?? 99, 0.3, 0.7);
        f.Exit(bin, player);
        f.Frames(10);

        // Everyone after that is served at once (within the bin's interval).
        f.Enter(bin, player);
        Assert.InRange(StandUntilThrown(f, bin, 2) ?? 99, 0, 0.3);
    }

    [Fact]
    public void AnOccupantWalkingAcrossTheBinThrowsNothingUntilItStandsStill()
    {
        var f = new ZonesFixture(transfers: true);
        var player = f.Player();
        f.Give(player, ItemTypeId.Wood, 10);
        Box(f, player, ItemTypeId.Wood, 0);
        var bin = Bin(f, ZoneFilterFlags.Player, 0f, ItemTypeId.None);
        bin.isResourceTransferDelayCompleted = true;

        player.isMoving = true;
        f.Enter(bin, player);
        Assert.Null(StandUntilThrown(f, bin, 2));
        Assert.Equal(10, f.Amount(player, ItemTypeId.Wood));

        player.isMoving = false;
        Assert.NotNull(StandUntilThrown(f, bin, 0.5));
    }

    private static GameEntity Bin(ZonesFixture f, ZoneFilterFlags filter, float delay, ItemTypeId limit)
    {
        var bin = f.Zone((factory, s) => factory.CreateConsumeZone(s, filter, delay, 0.2f, Vector3.Zero, null, limit));
        bin.isTrashcan = true;
        return bin;
    }

    // What the bin would throw in now: its current resource while its occupant may give.
    private static ItemTypeId Thrown(GameEntity bin) =>
        bin.OccupantCanGive && bin.hasCurrentResourceToTransfer ? bin.CurrentResourceToTransfer : ItemTypeId.None;

    // Stands on the bin in frames of 0.1 s until an item flies into it; the time stood then, or null within the limit.
    private static double? StandUntilThrown(ZonesFixture f, GameEntity bin, double limit)
    {
        var flying = f.Game.GetGroup(GameMatcher.ResourceTransferItem);
        for (var stood = 0.1; stood <= limit + 1e-6; stood += 0.1)
        {
            f.Frame();
            if (flying.GetEntities().Any(i => i.ResourceTransferTargetId == bin.Id))
            {
                foreach (var item in flying.GetEntities())
                    item.Destroy();
                return stood;
            }
        }
        return null;
    }

    private static GameEntity Box(ZonesFixture f, GameEntity owner, ItemTypeId type, int order)
    {
        var box = f.Game.CreateEntity().AddId(f.Identifiers.Next());
        box.isResourceBox = true;
        return box.AddOwnerId(owner.Id).AddLinkedItemTypeId(type).AddResourceBoxOrder(order);
    }
}
