using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Game.Tests.Boot;
using Xunit.Abstractions;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The quest road from a new game to its last quest, headless on the shipped content, played as a player would with
/// the movement axes: the intro, the axe, the reception, the first guest, the sword, the west gate, the hunt with real
/// wolf fights, the restaurant, the grill, the first diner and its table, the hearth, the lodge's rooms, the first
/// sleeper and the room it leaves, the hires, the north gate and the lake, and fifteen guests served at the end.
/// Everything a build or hire asks for is gathered, hunted or earned from the guests' bills on the way; long build
/// timers are skipped through their bubble with a rewarded advertisement, as a player may. The game is quit and
/// started again at every quest boundary and must come back with the same progress.
/// </summary>
public sealed class QuestRoadScenarioTests(ITestOutputHelper output)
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

    private static Vector3 At(float x, float z) => new(x, 0, z);

    [Fact]
    public void TheWholeQuestRoadIsPlayedFromANewGameToTheLastQuestAndEveryBoundarySurvivesARestart()
    {
        using var road = new QuestRoadPlayer(output);
        var configs = road.Session.Resolve<Code.Gameplay.Quests.Services.IQuestConfigsService>();
        var guids = configs.MainQuestSequence!.Quests.Select(q => q!.Guid).ToList();
        Assert.Equal(28, guids.Count);

        bool Inside() => road.Player.WorldPosition.Z is > 2.2f and < 16.5f && road.Player.WorldPosition.X is > -14.5f and < 0.3f;

        // From wherever the player stands in the lodge to the hearth spot by the south door.
        Vector3[] ToHearth()
        {
            var at = road.Player.WorldPosition;
            if (at.X < -8)
                return [WestDoor, WestAisle, Hearth];
            if (at.Z > 8.2f)
                return [Kitchen, NorthDoor, NorthAisle, EastAisle, Hearth];
            return at.Z > 6.7f ? [NorthAisle, EastAisle, Hearth] : [Hearth];
        }

        // A way to points inside the lodge from wherever the player stands, and one to points outside.
        Vector3[] Indoors(params Vector3[] points) => Inside() ? [.. ToHearth(), .. points] : [Yard, SouthDoor, .. points];
        Vector3[] Outdoors(params Vector3[] points) => Inside() ? [.. ToHearth(), SouthDoor, Yard, .. points] : points;

        // Each quest in turn: it must be the active one, its play must finish it, and a restart must keep it.
        void Play(int quest, Action play)
        {
            Assert.Equal(guids[quest - 1], road.ActiveGuid);
            road.Note($"quest {quest} active");
            play();
            Assert.True(road.WaitUntil(() => road.Quest(guids[quest - 1]).isCompleted, 10), $"quest {quest} was not completed; held {road.Inventory()}; problems {string.Join(" | ", road.Session.Problems)}; {road.Progress()}");
            road.Seconds(0.2);
            road.Restart();
        }

        int Wolves() => road.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Enemy, GameMatcher.Alive)).count;

        void Hunt(Func<bool> enough)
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
        void Gather(string kind, Vector3[] there, Vector3[] back, ItemTypeId item, int amount)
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
            // A bag filled on the way (wood from a pine passed, meat and fur from a wolf met on the way to the woods'
            // mushrooms) leaves the rest for the next trip, which makes room first.
            var filledByTheWay = road.FreeSlots == 0 && (road.Held(item) > start
                || new[] { ItemTypeId.Meat, ItemTypeId.Fur, ItemTypeId.Wood }.Any(i => i != item && road.Held(i) > 0));
            Assert.True(road.Held(item) >= goal || filledByTheWay, $"gathering {item}: {road.Inventory()}");
            road.Walk(back);
        }

        var fromWoods = new[] { Woods, GateWest, SouthWest, Yard };
        var fromLake = new[] { At(4, 23), NorthYard, EastSide, At(1, 1), Yard };
        var behindTheDesk = At(-4, 7.2f);
        var byTheCashPile = At(-2.4f, 7.0f);

        // Cash: the guests' bills land on the cash pile by the desk. Until the receptionist is hired the player serves
        // the queue standing behind the desk; then the receptionist does, and the player waits by the pile.
        void Earn(int amount)
        {
            road.Walk(Indoors(EastAisle, byTheCashPile));
            if (!road.WaitUntil(() => road.Held(ItemTypeId.Cash) >= amount, 2))
            {
                if (!road.Structure("Receptionist Station").isBuilt)
                    road.Walk(behindTheDesk);
                road.WaitUntil(() => road.Held(ItemTypeId.Cash) >= amount, 1200);
                road.Walk(byTheCashPile);
            }
            Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Cash) >= amount, 3), $"the guests' bills did not come to {amount}: held {road.Inventory()}; served {road.Player.CustomersServedCount}");
            road.Note($"earned {amount} cash; served {road.Player.CustomersServedCount} so far");
        }

        // The grill's input store takes raw meat once the restaurant stands.
        void MeatIntoTheGrill()
        {
            road.Walk(Indoors(EastAisle, NorthAisle, NorthDoor, At(-2.6f, 8.8f), At(-2.0f, 9.2f)));
            Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Meat) == 0, 10), "the meat stayed with the player");
        }

        // The hunt's spoils fill the bag: meat goes into the grill's input store once the restaurant stands; what
        // nothing takes yet (meat before the grill, fur no bedroom asks for now, leftover grilled meat) into the
        // yard's scrap bin. The bin takes only from a full bag, so a bag with room is first filled with what the road
        // wants (the bin may take some of it back: it throws in the top of the stack).
        ItemTypeId[] spoils = [ItemTypeId.Meat, ItemTypeId.Fur, ItemTypeId.GrilledMeat];
        void MakeRoom(ItemTypeId item, int wanted)
        {
            if (road.FreeSlots >= wanted)
                return;
            if (road.Held(ItemTypeId.Meat) > 0 && road.Structure("Grill").isBuilt)
                MeatIntoTheGrill();
            var furWanted = road.ActiveGuid == guids[15] || road.ActiveGuid == guids[22];
            var slotItems = new[] { ItemTypeId.Wood, ItemTypeId.Stone, ItemTypeId.Fish, ItemTypeId.Mushroom, ItemTypeId.Fiber, ItemTypeId.Berry };
            if (road.FreeSlots >= Math.Min(wanted, 5) || furWanted || slotItems.Any(i => road.Held(i) > 0) || spoils.All(i => road.Held(i) == 0))
                return;
            if (road.FreeSlots > 0)
                Gain(item, road.FreeSlots, makeRoom: false);
            road.Note($"the bag holds {road.Inventory()}: into the scrap bin");
            road.Walk(Outdoors(At(-7.5f, -3.5f), road.Zone("Scrap Bin").WorldPosition));
            Assert.True(road.WaitUntil(() => road.FreeSlots >= wanted || spoils.All(i => road.Held(i) == 0), 15), $"the scrap bin left {road.Inventory()}");
            road.Walk(At(-7.5f, -3.5f));
        }

        void Obtain(ItemTypeId item, int amount) => Gain(item, amount, makeRoom: true);

        void Gain(ItemTypeId item, int amount, bool makeRoom)
        {
            if (item is not ItemTypeId.Cash)
            {
                if (makeRoom)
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
                case ItemTypeId.Mushroom: Gather("Mushroom Patch", [SouthWest, GateWest, Woods], fromWoods, item, amount); break;
                case ItemTypeId.Fur:
                    // Each wolf leaves two meat and one fur.
                    var goal = road.Held(item) + amount;
                    road.Walk(Outdoors(SouthWest, GateWest, Woods));
                    Hunt(() => road.Held(item) >= goal || road.FreeSlots == 0);
                    road.Walk(fromWoods);
                    break;
                case ItemTypeId.Cash: Earn(amount); break;
                default: throw new InvalidOperationException($"nothing on the road gives {item}");
            }
        }

        void Collect(Vector3[] route, ItemTypeId item)
        {
            var before = road.Held(item);
            road.Walk(route);
            Assert.True(road.WaitUntil(() => road.Held(item) > before, 5), $"{item} did not reach the player");
        }

        // 1: the intro plays on a new game; its end completes the first quest.
        Play(1, () => Assert.True(road.WaitUntil(() => road.Quest(guids[0]).isCompleted, 20)));

        // 2: the axe lies a step from the spawn and becomes collectable with its quest; it flies to the player.
        Play(2, () => Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Axe) == 1, 3)));

        // 3: ten wood.
        Play(3, () =>
        {
            Assert.False(road.Zone("Reception Build Zone").isZoneAvailable, "the reception's zone shows before its quest");
            Obtain(ItemTypeId.Wood, 10);
            Assert.DoesNotContain(road.HandedOver, h => h.StartsWith("Wood", StringComparison.Ordinal));
        });

        // 4: the quest's build tree shows the reception's build zone; paying it raises the reception.
        Play(4, () =>
        {
            road.PayZone("Reception Build Zone", () => Indoors(At(-4, 5)), Obtain);
            Assert.True(road.WaitUntil(() => road.Structure("Reception Desk").isBuilt, 3));
        });

        // 5: the first guest waits in the queue; the player serves him from behind the desk.
        Play(5, () =>
        {
            road.Walk(Indoors(EastAisle, NorthAisle, At(-4, 7.2f)));
            Assert.True(road.WaitUntil(() => road.Quest(guids[4]).isCompleted, 60), "the first guest was not served");
        });

        // 6: the warrior finds nowhere to eat and leaves; his sword shows by the desk and is picked up.
        Play(6, () =>
        {
            var sword = road.Game.GetGroup(GameMatcher.SwordLoot).GetEntities().Single();
            Assert.True(road.WaitUntil(() => sword.isRevealed, 90), "the sword was never revealed");
            Collect(Indoors(At(-5.6f, 5.4f)), ItemTypeId.Sword);
        });

        // 7: the west gate: its zone shows with its quest, is paid in trips, and its timer is waited out.
        Play(7, () =>
        {
            road.PayZone("Gate West Build Zone", () => Outdoors(SouthWest, GateWest), Obtain);
            road.WaitOutAndClaim("Gate West");
        });

        // 8: into the Wolf Woods, then four meat from wolves the player fights.
        Play(8, () =>
        {
            road.Walk(Outdoors(SouthWest, GateWest, Woods));
            Hunt(() => road.Held(ItemTypeId.Meat) >= 4);
        });

        // 9: the restaurant: its zone, then the 60 s build.
        Play(9, () =>
        {
            road.PayZone("Restaurant Build Zone", () => Indoors(EastAisle, NorthAisle, NorthDoor, At(-4, 9.2f)), Obtain);
            road.WaitOutAndClaim("Restaurant");
            Assert.True(road.Structure("Grill").isBuilt && road.Structure("Table 1").isBuilt);
        });

        // 10: the meat into the grill's input store, then the player grills standing at the grill.
        Play(10, () =>
        {
            road.Walk(Indoors(EastAisle, NorthAisle, NorthDoor, At(-2.6f, 8.8f), At(-2.0f, 9.2f)));
            Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Meat) == 0, 10), "the meat stayed with the player");
            road.Walk(Kitchen, At(-2.0f, 10.5f));
            Assert.True(road.WaitUntil(() => road.Quest(guids[9]).isCompleted, 30), $"grilling: {road.Progress()}");
        });

        // Grilled meat for an order: what the grill's output store holds, then what the grill cooks from its input
        // store while the player stands at it, until the player carries what is asked.
        void FetchGrilledMeat(int wanted)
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
        var tableOrder = At(-5.2f, 9.8f);
        void ServeADiner()
        {
            if (road.Held(ItemTypeId.GrilledMeat) == 0)
                FetchGrilledMeat(1);
            road.Walk(Indoors(EastAisle, NorthAisle, At(-4, 7.2f)));
            var order = road.Zone("Table 1 Order Zone");
            Assert.True(road.WaitUntil(() => order.isZoneAvailable, 120), $"no guest sat down to order; guests: {string.Join("; ", road.Game.GetGroup(GameMatcher.Customer).GetEntities().Select(c => $"{c.WorldPosition} {(c.hasCustomerTypeId ? c.CustomerTypeId : default)}"))}; served {road.Player.CustomersServedCount}; spawners {string.Join(",", road.Game.GetGroup(GameMatcher.Spawner).GetEntities().Select(x => (x.hasName ? x.Name : "?") + (x.SpawnerPaused ? " paused" : "")))}");
            var asked = order.RequiredResourcesLeft.Where(e => e.ItemTypeId == ItemTypeId.GrilledMeat).Sum(e => e.Amount);
            if (road.Held(ItemTypeId.GrilledMeat) < asked)
                FetchGrilledMeat(asked);
            road.Walk(NorthAisle, NorthDoor, tableOrder);
            Assert.True(road.WaitUntil(() => !order.isZoneAvailable, 30), $"the order was not delivered: it asks {(order.hasRequiredResourcesLeft ? string.Join(",", order.RequiredResourcesLeft.Select(e => $"{e.ItemTypeId} {e.Amount}")) : "nothing")}, occupant {(order.hasZoneOccupantId ? order.ZoneOccupantId : -1)} (player {road.PlayerId}) at {road.Player.WorldPosition}, held {road.Inventory()}");
        }

        // 11: the quest's step brings the first diner; the player waits by the table until the guest has eaten and
        // gone, so the quit at the boundary saves a dirty table.
        Play(11, () =>
        {
            ServeADiner();
            Assert.True(road.WaitUntil(() => road.Structure("Table 1").isDirty, 120), "the diner never left the table dirty");
        });

        // 12: the dirty table, kept across the restart, is cleaned by standing at its cleaning spot.
        Play(12, () =>
        {
            Assert.True(road.Structure("Table 1").isDirty && road.Zone("Table 1 Cleaning Zone").isZoneAvailable, "the dirty table was not kept");
            road.Walk(Indoors(EastAisle, NorthAisle, NorthDoor, At(-4.6f, 8.9f), At(-6.2f, 8.9f)));
        });

        // 13: the pickaxe becomes collectable with its quest; stone comes from the rock field. The hunt's fur has no
        // taker before the first bedroom: what the bag cannot make room for goes into the yard's scrap bin.
        Play(13, () =>
        {
            Collect(Outdoors(At(-7, -6.5f)), ItemTypeId.Pickaxe);
            Obtain(ItemTypeId.Stone, 8);
            Assert.True(road.Held(ItemTypeId.Stone) >= 8, $"stone: {road.Inventory()}");
        });

        // 14: the hearth: its zone, the 10 s build, then the fuel zone the build shows on the same spot.
        Play(14, () =>
        {
            // The built hearth stands east of the spot: the player comes from the west.
            road.PayZone("Fireplace Build Zone", () => Indoors(At(-3.0f, 4.4f), At(-2.3f, 4.2f)), Obtain);
            road.WaitOutAndClaim("Fireplace");
            road.PayZone("Fireplace Fuel Zone", () => [At(-3.2f, 4.4f), At(-2.3f, 4.2f)], Obtain, () => road.Structure("Fireplace").FuelAmount > 0);
        });

        // 15: the corridor through the west door.
        Play(15, () =>
        {
            road.PayZone("Corridor Build Zone", () => Indoors(EastAisle, WestAisle, At(-9.2f, 5)), Obtain);
            road.WaitOutAndClaim("Corridor");
        });

        // 16: the first bedroom: cash and fur (from more wolves).
        Play(16, () =>
        {
            road.PayZone("Bedroom 1 Unlock Zone", () => Indoors(WestAisle, WestDoor, At(-12.4f, 5)), Obtain);
            road.WaitOutAndClaim("Bedroom 1");
        });

        // A bedroom a sleeper has left: its bed, chest and room table each show a cleaning spot.
        string[] roomPieces = ["Bed 1", "Chest 1", "Room Table 1"];
        var cleaningSpots = new Dictionary<string, Vector3> { ["Bed 1"] = At(-12.0f, 7.6f), ["Chest 1"] = At(-10.4f, 9.0f), ["Room Table 1"] = At(-10.4f, 7.2f) };
        void CleanTheRoom()
        {
            road.Walk(Indoors(WestAisle, WestDoor, At(-11.5f, 5), At(-11.5f, 6.8f)));
            foreach (var piece in roomPieces.Where(p => road.Structure(p).isDirty))
            {
                road.Walk(cleaningSpots[piece]);
                Assert.True(road.WaitUntil(() => !road.Structure(piece).isDirty, 10), $"{piece} was not cleaned");
                road.Walk(At(-11.5f, 7.6f));
            }
            road.Walk(At(-11.5f, 6.8f), At(-11.5f, 5), WestDoor, WestAisle);
        }

        // 17: the quest's step sends a tired guest once the room is free and clean; the bedroom serves the sleeper.
        // A tired guest from the spawners may have slept there first and left it dirty: the player cleans up.
        Play(17, () =>
        {
            for (var round = 0; round < 4 && !road.Quest(guids[16]).isCompleted; round++)
            {
                if (roomPieces.Any(p => road.Structure(p).isDirty))
                    CleanTheRoom();
                road.WaitUntil(() => road.Quest(guids[16]).isCompleted || roomPieces.Any(p => road.Structure(p).isDirty), 150);
            }
        });

        // 18: the sleeper gets up and leaves the room dirty; the player cleans its three pieces.
        Play(18, () =>
        {
            Assert.True(road.WaitUntil(() => roomPieces.All(p => road.Structure(p).isDirty), 120), "the sleeper did not leave the room dirty");
            CleanTheRoom();
        });

        // 19-21, 24: hires at their stations; 22-23: more tables and the second bedroom.
        Play(19, () => road.PayZone("Receptionist Hire Zone", () => Indoors(EastAisle, WestAisle, At(-6.8f, 6.0f)), Obtain));
        Play(20, () => road.PayZone("Cook Hire Zone", () => Indoors(EastAisle, NorthAisle, NorthDoor, Kitchen, At(-3.2f, 13.0f), At(-2.0f, 13.0f)), Obtain));
        Play(21, () => road.PayZone("Waitress Hire Zone", () => Indoors(EastAisle, NorthAisle, NorthDoor, Kitchen, At(-3.2f, 13.6f), At(-4.0f, 14.2f)), Obtain));
        Play(22, () => road.PayZone("Tables 2-3 Build Zone", () => Indoors(EastAisle, NorthAisle, NorthDoor, Kitchen, At(-3.2f, 13.1f), At(-4.6f, 13.1f)), Obtain));
        Play(23, () =>
        {
            road.PayZone("Bedroom 2 Unlock Zone", () => Indoors(EastAisle, WestAisle, WestDoor, At(-10.2f, 5)), Obtain);
            road.WaitOutAndClaim("Bedroom 2");
        });
        Play(24, () => road.PayZone("Maid Hire Zone", () => Indoors(At(-4.6f, 3.6f), At(-5.9f, 2.8f)), Obtain));

        // 25: the north gate and its long build.
        Play(25, () =>
        {
            road.PayZone("Gate Expand2 Build Zone", () => Outdoors(At(1, 1), EastSide, NorthYard, At(4, 19.6f)), Obtain);
            road.WaitOutAndClaim("Gate Expand2");
        });

        // 26: through the north gate to the lake trail; the fishing rod becomes collectable with the quest.
        Play(26, () => road.Walk(Outdoors(At(1, 1), EastSide, NorthYard, At(4, 23), At(1.5f, 28))));

        // 27: the fishing rod by the fisher's hut, then five fish. Till the last quest each den holds its one wolf.
        Play(27, () =>
        {
            Assert.Equal(2, Wolves());
            Collect(Outdoors(At(1, 1), EastSide, NorthYard, At(4, 23), At(-6, 32), At(-9, 34.5f)), ItemTypeId.FishingRod);
            road.Walk(At(-6, 32), At(-2, 33));
            Obtain(ItemTypeId.Fish, 5);
        });

        // The last quest brings the rest of the two packs into the dens.
        road.Seconds(1);
        Assert.Equal(6, Wolves());

        // 28: the guests keep coming and the receptionist serves them; the player keeps the cash pile company.
        Play(28, () =>
        {
            road.Walk(Indoors(EastAisle, byTheCashPile));
            Assert.True(road.WaitUntil(() => road.Quest(guids[27]).isCompleted, 1200), $"fifteen guests were not served: {road.Progress()}");
        });

        Assert.Null(road.ActiveGuid);
        Assert.All(guids, guid => Assert.True(road.Quest(guid).isCompleted));
        Assert.Empty(road.HandedOver);
        output.WriteLine("Timers skipped through their bubble: " + string.Join(", ", road.Skipped));
        output.WriteLine($"Advertisements watched: {road.AdsWatched}");
        Assert.Empty(road.Session.Problems);
    }
}

/// <summary>Handlers of one quest keep their own progress across a restart.</summary>
public sealed class QuestHandlerProgressScenarioTests
{
    private const string HuntQuest = "be622d44-4bf9-49f3-ad36-92f913de1c8b";

    [Fact]
    public void TwoHandlersOfOneQuestEachGetTheirOwnSavedProgressBack()
    {
        using var data = new DataFolder();
        using var game = new GameSession(data.Path);
        game.SaveLoad.OnLoadFinished += () =>
        {
            // The hunt: the woods reached (1 of 1), three of four meat collected, written one record per handler.
            game.General.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(HuntQuest, 1));
            game.General.QuestHandlers.Add(new Code.Gameplay.Quests.Snapshots.QuestHandlerSnapshot(HuntQuest, 3));
        };
        game.RunUntil<GameplayState>();
        game.Seconds(0.1);

        var handlers = game.Resolve<Contexts>().quest.GetEntitiesWithLinkedQuestGuid(HuntQuest).ToList();
        Assert.Equal([(QuestHandlerTypeIdOf(handlers[0]), 1), (QuestHandlerTypeIdOf(handlers[1]), 3)],
            handlers.Select(h => (QuestHandlerTypeIdOf(h), h.CurrentProgress)));
        Assert.True(handlers[0].isGoToAreaQuestHandler && handlers[1].isCollectItemQuestHandler);
        Assert.Empty(game.Problems);
    }

    private static Code.Gameplay.Quests.QuestHandlerTypeId QuestHandlerTypeIdOf(QuestEntity handler) => handler.QuestHandlerTypeId;
}

/// <summary>
/// A bag filled with what nothing takes yet (the hunt's fur long before the first bedroom asks for it) must never stop
/// the road: the yard's scrap bin, open from a new game on, takes whatever tops the carried stack.
/// </summary>
[Collection(BootCollection.Name)]
public sealed class FullBagScenarioTests(ITestOutputHelper output)
{
    [Fact]
    public void ABagFullOfFurAndStoneIsEmptiedAtTheYardsBinSoTheStoneQuestCanStillBeDone()
    {
        using var road = new QuestRoadPlayer(output);
        Assert.True(road.WaitUntil(() => road.ActiveGuid is not null && road.Quest(road.ActiveGuid).isActive && road.Player.hasWorldPosition, 5));
        var firstQuest = road.ActiveGuid!;
        Assert.True(road.WaitUntil(() => road.Quest(firstQuest).isCompleted, 20), "the intro did not end");
        var bin = road.Zone("Scrap Bin");
        Assert.True(bin.isZoneAvailable, "the scrap bin is not open on a new game");

        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Axe) == 1, 5), "the axe did not come");
        // Three fur from the hunt and seven stone: the eighth stone has no room.
        road.HandOver(ItemTypeId.Fur, 3, "the hunt's fur");
        road.HandOver(ItemTypeId.Stone, 7, "stone broken so far");
        Assert.True(road.WaitUntil(() => road.FreeSlots == 0, 2), $"held {road.Inventory()}, {road.FreeSlots} free");

        road.Walk(new Vector3(-7.5f, 0, -2.5f), bin.WorldPosition);
        Assert.True(road.WaitUntil(() => road.Held(ItemTypeId.Fur) == 0 && road.Held(ItemTypeId.Stone) == 0, 15), $"the bin left {road.Inventory()}");
        Assert.Equal(1, road.Held(ItemTypeId.Axe));
        Assert.Equal(10, road.FreeSlots);
        road.Seconds(1);
        Assert.Empty(road.Session.Problems);

        // The bin is still open after a restart.
        road.Restart();
        Assert.True(road.Zone("Scrap Bin").isZoneAvailable);
    }
}
