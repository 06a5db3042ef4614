using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;

namespace Marrowby.Game.Tests.Scenarios;

/// <summary>
/// The quest road's 28 quests, each played as a player would with the movement axes: the intro, the axe, the
/// reception, the first guest, the sword, the west gate, the hunt with real wolf fights, the restaurant, the grill,
/// the first diner and its table, the hearth, the lodge's rooms, the first sleeper and the room it leaves, the hires,
/// the north gate and the lake, and fifteen guests served at the end. Everything a build or hire asks for is
/// gathered, hunted or earned from the guests' bills on the way; long build timers are skipped through their bubble
/// with a rewarded advertisement, as a player may. The game is quit and started again at every quest boundary and
/// must come back with the same progress.
/// </summary>
public partial class QuestRoad
{
    private readonly List<string> guids;
    private int _first = 1;
    private int _last = 28;

    public QuestRoad(QuestRoadPlayer player)
    {
        road = player;
        var configs = road.Session.Resolve<Code.Gameplay.Quests.Services.IQuestConfigsService>();
        guids = configs.MainQuestSequence!.Quests.Select(q => q!.Guid).ToList();
        Assert.Equal(28, guids.Count);
    }

    /// <summary>The quests <paramref name="first"/> to <paramref name="last"/> of the road, in order.</summary>
    public void PlayQuests(int first, int last)
    {
        (_first, _last) = (first, last);
        PlayTheRoad();
    }

    // Each quest in turn: it must be the active one, its play must finish it, and a restart must keep it.
    private void Play(int quest, Action play)
    {
        if (quest < _first || quest > _last)
            return;
        Assert.Equal(guids[quest - 1], road.ActiveGuid);
        road.Note($"quest {quest} active");
        play();
        Assert.True(road.WaitUntil(() => road.Quest(guids[quest - 1]).isCompleted, 10), $"quest {quest} was not completed; held {road.Inventory()}; problems {string.Join(" | ", road.Session.Problems)}; {road.Progress()}");
        road.Seconds(0.2);
        road.Restart();
    }

    /// <summary>"Light the fire", its first part: the hearth's site paid and its build claimed.</summary>
    public void BuildTheHearth()
    {
        // The built hearth stands east of the spot: the player comes from the west.
        road.PayZone("Fireplace Build Zone", () => Indoors(At(-3.0f, 4.4f), At(-2.3f, 4.2f)), Obtain);
        road.WaitOutAndClaim("Fireplace");
    }

    /// <summary>"Light the fire", its second part: the standing hearth's fuel paid.</summary>
    public void FeedTheHearth() =>
        road.PayZone("Fireplace Fuel Zone", () => [At(-3.2f, 4.4f), At(-2.3f, 4.2f)], Obtain, () => road.Structure("Fireplace").FuelAmount > 0);

    private void PlayTheRoad()
    {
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
            road.Walk(Indoors(EastAisle, NorthAisle, BehindTheDesk));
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
            road.Walk(Indoors(EastAisle, NorthAisle, NorthDoor, At(-4.6f, 10.7f), At(-6.2f, 10.7f)));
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
            BuildTheHearth();
            FeedTheHearth();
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

        // 17: the quest's step sends a tired guest once the room is free and clean; the bedroom serves the sleeper.
        // A tired guest from the spawners may have slept there first and left it dirty: the player cleans up.
        Play(17, () =>
        {
            for (var round = 0; round < 4 && !road.Quest(guids[16]).isCompleted; round++)
            {
                if (RoomPieces.Any(p => road.Structure(p).isDirty))
                    CleanTheRoom();
                road.WaitUntil(() => road.Quest(guids[16]).isCompleted || RoomPieces.Any(p => road.Structure(p).isDirty), 150);
            }
        });

        // 18: the sleeper gets up and leaves the room dirty; the player cleans its three pieces.
        Play(18, () =>
        {
            Assert.True(road.WaitUntil(() => RoomPieces.All(p => road.Structure(p).isDirty), 120), "the sleeper did not leave the room dirty");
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

        // 27: the fishing rod by the fisher's hut, then five fish. Each den holds its one wolf.
        Play(27, () =>
        {
            Assert.Equal(2, Wolves());
            Collect(Outdoors(At(1, 1), EastSide, NorthYard, At(4, 23), At(-6, 32), At(-9, 34.5f)), ItemTypeId.FishingRod);
            road.Walk(At(-6, 32), At(-2, 33));
            Obtain(ItemTypeId.Fish, 5);
        });

        // 28: the guests keep coming and the receptionist serves them; the player keeps the cash pile company. The last
        // quest brings no more wolves: each den still holds its one.
        Play(28, () =>
        {
            road.Seconds(1);
            Assert.Equal(2, Wolves());
            road.Walk(Indoors(EastAisle, ByTheCashPile));
            Assert.True(road.WaitUntil(() => road.Quest(guids[27]).isCompleted, 1200), $"fifteen guests were not served: {road.Progress()}");
        });
    }
}
