using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// What a player does on the quest road, over a <see cref="QuestRoadPlayer"/>: the ways through the lodge's doors,
/// gathering, hunting, earning the guests' bills, grilling, serving a diner and cleaning a room.
/// </summary>
public partial class QuestRoad
{
    // Points on the ways through the lodge's doors. A run starts at the Yard spawn (outdoors) until the fire is lit,
    // then at the Hearth spawn (indoors).
    private static readonly Vector3 Yard = new(-4, 0, -0.5f);
    private static readonly Vector3 SouthDoor = new(-4, 0, 3);
    private static readonly Vector3 Hearth = new(-2.6f, 0, 3.6f);
    private static readonly Vector3 EastAisle = new(-2.4f, 0, 5.6f);
    private static readonly Vector3 NorthAisle = new(-2.4f, 0, 7.6f);
    private static readonly Vector3 NorthDoor = new(-4, 0, 8.4f);
    private static readonly Vector3 Kitchen = new(-3.2f, 0, 10.2f);
    private static readonly Vector3 WestAisle = new(-6.2f, 0, 5);
    private static readonly Vector3 WestDoor = new(-8.4f, 0, 5);
    private static readonly Vector3 SouthWest = new(-16, 0, -1);
    private static readonly Vector3 GateWest = new(-19.8f, 0, 2.5f);
    private static readonly Vector3 Woods = new(-24.5f, 0, 2.5f);
    private static readonly Vector3 EastSide = new(4.8f, 0, 2.5f);
    private static readonly Vector3 NorthYard = new(4, 0, 16);

    private static readonly Vector3[] FromWoods = [Woods, GateWest, SouthWest, Yard];
    // Round the bedroom wing's south-west corner to the yard's west corner, where the scrap bin stands.
    private static readonly Vector3[] ToTheBin = [At(-14.8f, -1), At(-15.2f, 3)];
    private static readonly Vector3 BehindTheDesk = At(-2.6f, 7.2f);
    private static readonly Vector3 ByTheCashPile = At(-2.4f, 7.0f);
    private static readonly Vector3 TableOrder = At(-5.2f, 9.8f);

    // The hunt's spoils: what the scrap bin may take when nothing else does.
    private static readonly ItemTypeId[] Spoils = [ItemTypeId.Meat, ItemTypeId.Fur, ItemTypeId.GrilledMeat];

    // A bedroom a sleeper has left: its bed, chest and room table each show a cleaning spot.
    private static readonly string[] RoomPieces = ["Bed 1", "Chest 1", "Room Table 1"];
    private static readonly Dictionary<string, Vector3> CleaningSpots = new() { ["Bed 1"] = At(-12.0f, 7.6f), ["Chest 1"] = At(-10.4f, 9.0f), ["Room Table 1"] = At(-10.4f, 7.2f) };

    private readonly QuestRoadPlayer road;

    private static Vector3 At(float x, float z) => new(x, 0, z);

    private bool Inside() => road.Player.WorldPosition.Z is > 2.2f and < 16.5f && road.Player.WorldPosition.X is > -14.5f and < 0.3f;

    // From wherever the player stands in the lodge to the hearth spot by the south door.
    private Vector3[] ToHearth()
    {
        var at = road.Player.WorldPosition;
        if (at.X < -8)
            return [WestDoor, WestAisle, Hearth];
        if (at.Z > 8.2f)
            return [Kitchen, NorthDoor, NorthAisle, EastAisle, Hearth];
        return at.Z > 6.7f ? [NorthAisle, EastAisle, Hearth] : [Hearth];
    }

    // A way to points inside the lodge from wherever the player stands, and one to points outside.
    private Vector3[] Indoors(params Vector3[] points) => Inside() ? [.. ToHearth(), .. points] : [Yard, SouthDoor, .. points];

    private Vector3[] Outdoors(params Vector3[] points) => Inside() ? [.. ToHearth(), SouthDoor, Yard, .. points] : points;

    private int Wolves() => road.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Alive)).count;

    private void Hunt(Func<bool> enough)
    {
        // The dens lie west and south-west; with the sword drawn the fights are automatic.
        foreach (var den in new[] { At(-27, 5), At(-27, -2.5f), At(-27, 5), At(-27, -2.5f) })
        {
            if (enough())
                return;
            road.Walk(Woods, den);
            road.WaitUntil(enough, 60);
        }
        Assert.True(enough(), "the hunt brought too little");
    }

    // Gathering: the player walks up to a standing harvestable of the kind, its tool (or bare hands) swings by
    // itself, and the loot flies in; then back to the yard.
    private void Gather(string kind, Vector3[] there, Vector3[] back, ItemTypeId item, int amount)
    {
        var goal = road.Held(item) + amount;
        road.Walk(Outdoors(there));
        var start = road.Held(item);
        for (var round = 0; round < 40 && road.Held(item) < goal && road.FreeSlots > 0; round++)
        {
            var spot = road.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Harvestable, GameMatcher.Name, GameMatcher.Alive)).GetEntities()
                .Where(h => h.Name.StartsWith(kind, StringComparison.Ordinal) && Vector3.Distance(h.WorldPosition, road.Player.WorldPosition) < 16)
                .OrderBy(h => Vector3.Distance(h.WorldPosition, road.Player.WorldPosition)).FirstOrDefault();
            if (spot is null)
            {
                road.WaitUntil(() => false, 5); // all felled: wait for one to grow back
                continue;
            }
            road.Walk(spot.WorldPosition + new Vector3(-1.3f, 0, 0));
            road.WaitUntil(() => !spot.isAlive || road.Held(item) >= goal || road.FreeSlots == 0, 30);
            road.WaitUntil(() => road.Held(item) >= goal, 3);
        }
        // A bag filled on the way (wood from a pine passed, meat and fur from a wolf met on a hunt) leaves the rest
        // for the next trip, which makes room first.
        var filledByTheWay = road.FreeSlots == 0 && (road.Held(item) > start
            || new[] { ItemTypeId.Meat, ItemTypeId.Fur, ItemTypeId.Wood }.Any(i => i != item && road.Held(i) > 0));
        Assert.True(road.Held(item) >= goal || filledByTheWay, $"gathering {item}: {road.Inventory()}");
        road.Walk(back);
    }

    // Cash: the guests' bills land on the cash pile by the desk. Until the receptionist is hired the player serves
    // the queue standing behind the desk; then the receptionist does, and the player waits by the pile.
    private void Earn(int amount)
    {
        road.Walk(Indoors(EastAisle, ByTheCashPile));
        if (!road.WaitUntil(() => road.Held(ItemTypeId.Cash) >= amount, 2))
        {
            if (!road.Structure("Receptionist Station").isBuilt)
                road.Walk(BehindTheDesk);
            road.WaitUntil(() => road.Held(ItemTypeId.Cash) >= amount, 1200);
            road.Walk(ByTheCashPile);
        }
        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Cash) >= amount, 3), $"the guests' bills did not come to {amount}: held {road.Inventory()}; served {road.Player.CustomersServedCount}");
        road.Note($"earned {amount} cash; served {road.Player.CustomersServedCount} so far");
    }

    // The grill's input store takes raw meat once the restaurant stands.
    private void MeatIntoTheGrill()
    {
        road.Walk(Indoors(EastAisle, NorthAisle, NorthDoor, At(-2.6f, 8.8f), At(-2.0f, 9.2f)));
        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Meat) == 0, 10), "the meat stayed with the player");
    }

    // The hunt's spoils fill the bag: meat goes into the grill's input store once the restaurant stands; what
    // nothing takes yet (meat before the grill, fur no bedroom asks for now, leftover grilled meat) into the
    // yard's scrap bin, which throws in the top of the stack while the player stands on it, until there is room.
    private void MakeRoom(ItemTypeId item, int wanted)
    {
        if (road.FreeSlots >= wanted)
            return;
        if (road.Held(ItemTypeId.Meat) > 0 && road.Structure("Grill").isBuilt)
            MeatIntoTheGrill();
        var furWanted = road.ActiveGuid == guids[15] || road.ActiveGuid == guids[22];
        var slotItems = new[] { ItemTypeId.Wood, ItemTypeId.Stone, ItemTypeId.Fish, ItemTypeId.Mushroom, ItemTypeId.Fiber, ItemTypeId.Berry };
        if (road.FreeSlots >= Math.Min(wanted, 5) || furWanted || slotItems.Any(i => road.Held(i) > 0) || Spoils.All(i => road.Held(i) == 0))
            return;
        road.Note($"the bag holds {road.Inventory()}: into the scrap bin");
        road.Walk(Outdoors([.. ToTheBin, road.Zone("Scrap Bin").WorldPosition]));
        Assert.True(road.WaitUntil(() => road.FreeSlots >= wanted || Spoils.All(i => road.Held(i) == 0), 15), $"the scrap bin left {road.Inventory()}");
        road.Walk([.. ToTheBin.Reverse(), Yard]);
    }

    private void Obtain(ItemTypeId item, int amount)
    {
        if (item is not ItemTypeId.Cash)
        {
            MakeRoom(item, amount);
            amount = Math.Min(amount, road.FreeSlots);
            if (amount <= 0)
                return;
        }
        switch (item)
        {
            case ItemTypeId.Wood: Gather("Choppable Pine", [At(1, -3), At(6, -6)], [At(1, -3), Yard], item, amount); break;
            case ItemTypeId.Stone: Gather("Breakable Rock", [At(-7, -7)], [Yard], item, amount); break;
            case ItemTypeId.Fish: Gather("Ice Hole", [At(-2, 33)], [At(-2, 33)], item, amount); break; // only at the lake
            case ItemTypeId.Berry: Gather("Berry Bush", [At(0, -8), At(0, -13.5f)], [At(0, -8), Yard], item, amount); break;
            case ItemTypeId.Fiber: Gather("Fibre Tuft", [At(2, 0.2f), EastSide, At(10, 5)], [At(10, 5), EastSide, At(2, 0.2f), Yard], item, amount); break;
            case ItemTypeId.Mushroom: Gather("Mushroom Patch", [At(-3.5f, -8), At(-3.5f, -12.5f)], [At(-3.5f, -8), Yard], item, amount); break; // the yard's south, off the fights
            case ItemTypeId.Fur:
                // Each wolf leaves two meat and one fur.
                var goal = road.Held(item) + amount;
                road.Walk(Outdoors(SouthWest, GateWest, Woods));
                Hunt(() => road.Held(item) >= goal || road.FreeSlots == 0);
                road.Walk(FromWoods);
                break;
            case ItemTypeId.Cash: Earn(amount); break;
            default: throw new InvalidOperationException($"nothing on the road gives {item}");
        }
    }

    private void Collect(Vector3[] route, ItemTypeId item)
    {
        var before = road.Held(item);
        road.Walk(route);
        Assert.True(road.WaitUntil(() => road.Held(item) > before, 5), $"{item} did not reach the player");
    }

    // Grilled meat for an order: what the grill's output store holds, then what the grill cooks from its input
    // store while the player stands at it, until the player carries what is asked.
    private void FetchGrilledMeat(int wanted)
    {
        road.Walk(Indoors(EastAisle, NorthAisle, NorthDoor, Kitchen, At(-2.0f, 11.8f)));
        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.GrilledMeat) > 0, 5), "no grilled meat in the grill's store");
        if (!road.WaitUntil(() => road.Held(ItemTypeId.GrilledMeat) >= wanted, 2))
        {
            road.Walk(At(-2.0f, 10.5f));
            Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.GrilledMeat) >= wanted, 60), $"the grill gave too little for {wanted}: held {road.Inventory()}");
        }
        road.Walk(Kitchen, NorthDoor, NorthAisle);
    }

    // A diner: grilled meat from the grill, the guest served at the reception, then the meat brought to the order
    // zone of the table the guest sat at (more fetched first when the guest asks more than the player carries).
    private void ServeADiner()
    {
        if (road.Held(ItemTypeId.GrilledMeat) == 0)
            FetchGrilledMeat(1);
        road.Walk(Indoors(EastAisle, NorthAisle, BehindTheDesk));
        var order = road.Zone("Table 1 Order Zone");
        Assert.True(road.WaitUntil(() => order.isZoneAvailable, 120), $"no guest sat down to order; guests: {string.Join("; ", road.Game.GetGroup(GameMatcher.Customer).GetEntities().Select(c => $"{c.WorldPosition} {(c.hasCustomerTypeId ? c.CustomerTypeId : default)}"))}; served {road.Player.CustomersServedCount}; spawners {string.Join(",", road.Game.GetGroup(GameMatcher.Spawner).GetEntities().Select(x => (x.hasName ? x.Name : "?") + (x.SpawnerPaused ? " paused" : "")))}");
        var asked = order.RequiredResourcesLeft.Where(e => e.ItemTypeId == ItemTypeId.GrilledMeat).Sum(e => e.Amount);
        if (road.Held(ItemTypeId.GrilledMeat) < asked)
            FetchGrilledMeat(asked);
        road.Walk(NorthAisle, NorthDoor, TableOrder);
        Assert.True(road.WaitUntil(() => !order.isZoneAvailable, 30), $"the order was not delivered: it asks {(order.hasRequiredResourcesLeft ? string.Join(",", order.RequiredResourcesLeft.Select(e => $"{e.ItemTypeId} {e.Amount}")) : "nothing")}, occupant {(order.hasZoneOccupantId ? order.ZoneOccupantId : -1)} (player {road.PlayerId}) at {road.Player.WorldPosition}, held {road.Inventory()}");
    }

    private void CleanTheRoom()
    {
        road.Walk(Indoors(WestAisle, WestDoor, At(-11.5f, 5), At(-11.5f, 6.8f)));
        foreach (var piece in RoomPieces.Where(p => road.Structure(p).isDirty))
        {
            road.Walk(CleaningSpots[piece]);
            Assert.True(road.WaitUntil(() => !road.Structure(piece).isDirty, 10), $"{piece} was not cleaned");
            road.Walk(At(-11.5f, 7.6f));
        }
        road.Walk(At(-11.5f, 6.8f), At(-11.5f, 5), WestDoor, WestAisle);
    }
}
