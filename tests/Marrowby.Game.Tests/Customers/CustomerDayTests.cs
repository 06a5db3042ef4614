/*
 * Runs the customer systems without graphics and checks queueing, reception, beds, tables,
 * payment, spawning and respawning. Test code files the requests that guests' and serving places'
 * trees would file: GuestTree plays one guest's visit step by step, and ServingTrees answers for
 * the reception, tables and bedrooms. The two sides never call each other; they meet through
 * request entities and flags such as isServed. Both are run from the callbacks in world.Trees as
 * the test advances the world's frames. The smaller tests skip the trees and file single requests.
 */
using System.Numerics;
using Code.Gameplay.Customers;
using Code.Gameplay.Customers.Configs;
using Code.Gameplay.Customers.Systems;
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Customers;

/// <summary>Guests' visits driven request by request as their trees drive them, over a headless day of the lodge.</summary>
public sealed class CustomerDayTests
{
    private static readonly Vector3 Desk = new(-4, 0, 5);

    /// <summary>
    /// A guest's tree, played as its steps: queue, reception, then a table or a bed, pay and leave. A diner eats the
    /// meat its table was given, one unit of cash each, as the plates would bill it.
    /// </summary>
    private sealed class GuestTree
    {
        private readonly CustomersFixture _world;
        private readonly GameEntity _guest;
        private readonly IEnumerator<bool> _steps;

        public GuestTree(CustomersFixture world, GameEntity guest, int meat)
        {
            _world = world;
            _guest = guest;
            // Nothing of the visit runs yet: the iterator's body starts with the first MoveNext,
            // in the first Tick.
            _steps = Steps(meat).GetEnumerator();
        }

        public bool Done { get; private set; }

        /// <summary>
        /// Holds the bill as it stood just before payment, because paying takes the amount off the
        /// guest.
        /// </summary>
        public int Billed { get; private set; }

        public void Tick()
        {
            // MoveNext runs the visit up to its next yield. It returns false in the same tick that
            // files the exit request, so Done means that the last request was made, not that the
            // guest is gone.
            if (!Done && !_steps.MoveNext())
                Done = true;
        }

        /// <summary>
        /// Each yield ends the guest's tick and gives the systems a frame to handle the requests.
        /// The yielded value is not used. A loop around a yield checks its condition again in the
        /// next tick.
        /// </summary>
        private IEnumerable<bool> Steps(int meat)
        {
            var id = _guest.Id;
            _world.Request().AddBuildPathToQueueRequest(id);
            yield return true;
            // The guest waits until it heads the queue and no reception is occupied. A guest that
            // has no queue position yet, because its request is still pending, waits as well.
            while (_guest is not { hasQueuePosition: true, QueuePosition: 0 } || _world.Game.GetGroup(GameMatcher.ReceptionOccupied).count > 0)
                yield return true;
            _world.Request().AddBuildPathToReceptionRequest(id);
            yield return true;
            _world.Request().AddArriveAtReceptionRequest(id);
            // There is no yield after the arrival request; the loop itself gives up the frame as
            // long as the guest has not been served.
            while (!_guest.isServed)
                yield return true;
            // The flag is used again for the table or bed. Left set, it would end that later wait
            // at once, before the guest had eaten or slept.
            _guest.isServed = false;
            var sleeper = _guest.CustomerTypeId == CustomerTypeId.Tired;
            _world.Request().AddSetGoalRequest(id, sleeper ? GoalTypeId.Sleep : GoalTypeId.Eat);
            // The same goal is requested twice in one frame, so the systems have to cope with a
            // repeated request; the bill of 20 expected from a sleeper must hold all the same.
            _world.Request().AddSetGoalRequest(id, sleeper ? GoalTypeId.Sleep : GoalTypeId.Eat);
            yield return true;
            if (sleeper)
            {
                while (!_guest.hasLinkedBedId)
                {
                    // The request is filed again each tick until a bed is linked, since the beds
                    // may be taken when the guest first asks.
                    _world.Request().AddAssignBedRequest(id);
                    yield return true;
                }
                _world.Request().AddBuildPathToBedRequest(id);
                yield return true;
                _world.Request().AddLayDownRequest(id);
                _world.Request().AddSleepRequest(id);
                while (!_guest.isServed)
                    yield return true;
                // Clears the flag for the bed just as it was cleared for the reception, so it does
                // not outlast the service it stands for.
                _guest.isServed = false;
                _world.Request().AddGetUpRequest(id);
                yield return true;
            }
            else
            {
                while (!_guest.hasLinkedTableId)
                {
                    // With two tables and more guests than seats, a request can go unanswered, so
                    // it is repeated until one is linked.
                    _world.Request().AddAssignTableRequest(id);
                    yield return true;
                }
                _world.Request().AddBuildPathToTableRequest(id);
                yield return true;
                _world.Request().AddSitDownRequest(id);
                _world.Request().AddEatRequest(id);
                while (!_guest.isServed)
                    yield return true;
                _guest.isServed = false;
                // Adds the meat to what the guest already owes; setting the bill to the meat alone
                // would lose the earlier charges.
                _guest.ReplaceBill(_guest.Bill + meat);
                _world.Request().AddStandUpRequest(id);
                yield return true;
            }
            // Must be read before the pay request is handled, or the total compared with the cash
            // pile would be too low.
            Billed = _guest.Bill;
            _world.Request().AddPayRequest(id);
            _world.Request().AddBuildPathToStartExitRequest(id);
            yield return true;
            _world.Request().AddBuildPathToEndExitRequest(id);
            yield return true;
            _world.Request().AddExitCustomerRequest(id);
        }
    }

    /// <summary>The serving side: the reception serves whoever stands at it, tables and bedrooms serve their guests.</summary>
    private static void ServingTrees(CustomersFixture world, GameEntity reception, params GameEntity[] servingPlaces)
    {
        // A place is in the map while the guest it has served is still linked to it. That keeps it
        // from filing a second serve request, which could set isServed again after the guest has
        // cleared it.
        var served = new Dictionary<GameEntity, int>();
        world.Trees.Add(() =>
        {
            // The reception has no such memory: it asks to serve in each tick in which a guest is
            // linked to it.
            if (reception.hasServingCustomerId)
                world.Request().AddServeAtReceptionRequest(reception.Id);
            foreach (var place in servingPlaces)
            {
                if (!place.hasServingCustomerId)
                {
                    // The guest has left, so the place is forgotten and can serve the next one.
                    served.Remove(place);
                    continue;
                }
                // Each place serves its guest once, then waits for it to leave.
                if (served.ContainsKey(place) || world.Game.GetEntityWithId(place.ServingCustomerId) is not { } guest
                    || !(guest.isEatingState || guest.isSleepingState))
                    continue;
                served[place] = guest.Id;
                world.Request().AddServeCustomerRequest(place.ServingCustomerId);
            }
        });
    }

    [Fact]
    public void A_day_of_ten_guests_queues_is_served_eats_or_sleeps_pays_onto_the_cash_pile_and_leaves()
    {
        var world = new CustomersFixture();
        var player = world.Player();
        world.QueueAt(new Vector3(-4, 0, 3.8f), spawnDelay: 2f);
        var pile = world.CashPile(new Vector3(-1.6f, 0, 6.4f));
        // A wood pile one unit from the desk, nearer than the linked pile at about 2.8. It must
        // stay empty, so choosing a pile by distance alone would be noticed.
        var nearerPile = world.CashPile(new Vector3(-4, 0, 4), type: ItemTypeId.Wood);
        var reception = world.Reception(Desk, pile);
        var tables = new[] { world.Table(new Vector3(-7, 0, 10)), world.Table(new Vector3(-7, 0, 12)) };
        var (bedroom, bed) = world.Bedroom(new Vector3(-12, 0, 8.6f));
        world.ExitPoint(new Vector3(-4, 0, 0.8f), new Vector3(26, 0, -1.5f));
        var guests = world.CustomerSpawner(CustomerTypeId.Survivor, cooldown: 1f, max: 3);
        var tired = world.CustomerSpawner(CustomerTypeId.Tired, cooldown: 4f, max: 3);
        ServingTrees(world, reception, tables[0], tables[1], bedroom);

        var trees = new Dictionary<int, GuestTree>();
        var spawned = 0;
        var gone = new HashSet<int>();
        // Inserted at the front, so the guests' trees stand ahead of the serving trees that were
        // added above.
        world.Trees.Insert(0, () =>
        {
            // A guest gets its tree once it has an AI path, and only one, because its id is then a
            // key in the map.
            foreach (var guest in world.Guests.Where(g => g.hasAIPath && !trees.ContainsKey(g.Id)).ToList())
            {
                // The meat cycles through 3, 4, 5 and 6, so diners do not all owe the same and a
                // bill credited to the wrong amount shows in the sum.
                trees[guest.Id] = new GuestTree(world, guest, meat: 3 + spawned % 4);
                // The tenth guest pauses both spawners, which lets the lodge empty and the loop
                // below end.
                if (++spawned == 10)
                    guests.SpawnerPaused = tired.SpawnerPaused = true;
            }
            foreach (var tree in trees.Values)
                tree.Tick();
        });

        // The frame limit ends the run if a guest gets stuck; the checks after the loop then fail
        // and the test does not hang.
        for (var frame = 0; frame < 3000 && (spawned < 10 || world.Guests.Any()); frame++)
        {
            world.Frame();
            foreach (var queued in world.Game.GetGroup(GameMatcher.QueuePosition).GetEntities())
                Assert.InRange(queued.QueuePosition, 0, 10);
            var positions = world.Game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.InReceptionQueue, GameMatcher.QueuePosition))
                .GetEntities().Select(g => g.QueuePosition).OrderBy(p => p).ToList();
            // Checked after each frame: the guests in the reception queue must hold the places
            // from 0 up without gaps or duplicates, so three guests read 0, 1, 2.
            Assert.Equal(Enumerable.Range(0, positions.Count), positions);
        }

        Assert.Equal(10, trees.Count);
        Assert.All(trees.Values, t => Assert.True(t.Done));
        Assert.Empty(world.Guests);
        // A sleeper owes exactly 20, as the single-sleeper test also shows, so this proves that at
        // least one stayed the night. The next line does the same for a guest with another bill
        // above 10.
        Assert.Contains(trees.Values, t => t.Billed == 20);
        Assert.Contains(trees.Values, t => t.Billed > 10 && t.Billed != 20);
        // What the guests owed and what the linked pile received must agree, so no payment was
        // lost or made twice.
        Assert.Equal(trees.Values.Sum(t => t.Billed), pile.PilePendingSpawns);
        Assert.Equal(0, nearerPile.PilePendingSpawns);
        Assert.Equal(10, player.CustomersServedCount);
        Assert.False(reception.isReceptionOccupied || bed.isBedOccupied || tables.Any(t => t.isTableOccupied));
        // Joins the log lines into the failure message, so a failing run shows what was logged.
        Assert.True(world.Log.Count == 0, string.Join(" | ", world.Log));
    }

    [Fact]
    public void A_guest_sent_on_from_the_middle_of_the_queue_moves_only_those_behind_it_up()
    {
        var world = new CustomersFixture();
        world.QueueAt(Vector3.Zero);
        world.Reception(Desk);
        var spawner = world.CustomerSpawner(CustomerTypeId.Survivor, cooldown: 0f, max: 3);
        world.Frames(4);
        // Pausing keeps the group at three, as guests who leave their places could otherwise make
        // room for new ones.
        spawner.SpawnerPaused = true;
        // Sorting by id fixes the order in which the requests are filed, and with it the places 0,
        // 1 and 2 expected below.
        var queued = world.Guests.OrderBy(g => g.Id).ToList();
        Assert.Equal(3, queued.Count);
        foreach (var guest in queued)
            world.Request().AddBuildPathToQueueRequest(guest.Id);
        world.Frame();
        Assert.Equal(new[] { 0, 1, 2 }, queued.Select(g => g.QueuePosition));

        // Guest 1 leaves from between the others: guest 0 must keep its place, and guest 2 must
        // move from 2 to 1.
        world.Request().AddBuildPathToReceptionRequest(queued[1].Id);
        world.Frame();

        Assert.False(queued[1].hasQueuePosition);
        Assert.Equal(0, queued[0].QueuePosition);
        Assert.Equal(1, queued[2].QueuePosition);
        // After a single frame the guest already stands at its new place; no walking time has to
        // be simulated.
        Assert.Equal(world.Queue.CalculateQueueDestination(1), queued[2].WorldPosition);
        Assert.Equal(new Vector3(0, 0, -1), world.Queue.CalculateQueueDestination(1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reception_is_free_built_or_not_until_a_guest_is_sent_and_two_asking_in_one_frame_send_one(bool built)
    {
        var world = new CustomersFixture();
        world.QueueAt(Vector3.Zero);
        var reception = world.Reception(Desk);
        // Both cases expect the same outcome, so being built has no part in whether a reception
        // takes a guest.
        reception.isBuilt = built;
        var spawner = world.CustomerSpawner(CustomerTypeId.Survivor, cooldown: 0f, max: 2);
        world.Frames(3);
        spawner.SpawnerPaused = true;
        var queued = world.Guests.OrderBy(g => g.Id).ToList();
        foreach (var guest in queued)
            world.Request().AddBuildPathToQueueRequest(guest.Id);
        world.Frame();

        // Both requests are handled in one frame, so the first one accepted must already block the
        // second. A state updated only at the end of the frame would send both guests.
        foreach (var guest in queued)
            world.Request().AddBuildPathToReceptionRequest(guest.Id);
        world.Frame();
        var sent = Assert.Single(queued, g => g.hasLinkedReceptionId);
        Assert.Equal(reception.Id, sent.LinkedReceptionId);
        Assert.True(reception.isReceptionOccupied);

        // Occupied, it takes nobody else.
        var other = queued.Single(g => g != sent);
        world.Request().AddBuildPathToReceptionRequest(other.Id);
        world.Frame();
        // A refused request leaves the guest in the queue, from where it can ask again.
        Assert.True(other.InReceptionQueue);
        Assert.False(other.hasLinkedReceptionId);
    }

    [Fact]
    public void A_sleeper_owes_the_reception_and_the_bed_and_a_bill_with_no_pile_waits_at_the_exit_until_one_exists()
    {
        var world = new CustomersFixture();
        world.QueueAt(Vector3.Zero);
        var reception = world.Reception(Desk);
        var (bedroom, bed) = world.Bedroom(new Vector3(-12, 0, 8));
        var dirty = world.Bedroom(new Vector3(-12, 0, 2));
        // The dirty room has a free bed too; it must not be given out, which the check on
        // dirty.Bed below confirms.
        dirty.Bedroom.isDirty = true;
        world.ExitPoint(new Vector3(-4, 0, 0.8f), new Vector3(26, 0, -1.5f));
        var far = world.ExitPoint(new Vector3(20, 0, 0), new Vector3(30, 0, 0));
        world.TutorialSpawner(CustomersFixture.Sleeper, cooldown: 0f);
        ServingTrees(world, reception, bedroom);
        world.Frames(2);
        var guest = Assert.Single(world.Guests);
        // The meat only matters on the diner's path, which a sleeper does not take.
        var tree = new GuestTree(world, guest, meat: 0);
        world.Trees.Insert(0, tree.Tick);
        var wokeUp = 0;
        var events = world.Game.GetGroup(GameMatcher.CustomerWokeUpEvent);
        // Adds up the events seen in each frame. A total of 1 means that the event was raised once
        // and did not linger into a second frame.
        world.Trees.Add(() => wokeUp += events.count);

        world.Frames(60);

        // The tree has filed its exit request and is done, yet the guest stays in the world,
        // because leaving waits until its bill is paid.
        Assert.True(tree.Done);
        Assert.Equal(20, tree.Billed);
        Assert.Equal(1, wokeUp);
        Assert.False(bed.isBedOccupied || dirty.Bed.isBedOccupied);
        // No cash pile in the lodge: the guest keeps its bill and waits at the far end of the nearest way out.
        Assert.Same(guest, Assert.Single(world.Guests));
        Assert.Equal(20, guest.Bill);
        Assert.NotEqual(far.Id, guest.LinkedExitPointId);

        var pile = world.CashPile(new Vector3(-1.6f, 0, 6.4f));
        // The finished tree files nothing more, so the systems themselves must take up the open
        // payment once a pile exists and then let the guest go.
        world.Frames(2);
        Assert.Empty(world.Guests);
        Assert.Equal(20, pile.PilePendingSpawns);
    }

    /// <summary>
    /// With items worth 5 each, a bill of 27 pays 5 whole items, 25 in all, and 2 stay on the
    /// guest. With items worth 1 nothing is left over.
    /// </summary>
    [Theory]
    [InlineData(1, 27, 27, 0)]
    [InlineData(5, 27, 5, 2)]
    public void Paying_puts_exactly_the_bill_on_the_linked_cash_pile_in_whole_items(int itemAmount, int bill, int items, int left)
    {
        var world = new CustomersFixture();
        var linked = world.CashPile(new Vector3(10, 0, 10), itemAmount);
        // This pile stands exactly where the guest does, so only the link through the reception
        // can lead the payment to the other one.
        var nearer = world.CashPile(Vector3.Zero);
        var reception = world.Reception(Desk, linked);
        var guest = world.Game.CreateEntity().AddId(world.Identifiers.Next()).AddBill(bill).AddWorldPosition(Vector3.Zero)
            .AddLinkedReceptionId(reception.Id);
        guest.isCustomer = true;
        world.Request().AddPayRequest(guest.Id);
        world.Frame();
        Assert.Equal(items, linked.PilePendingSpawns);
        Assert.Equal(0, nearer.PilePendingSpawns);
        Assert.Equal(left, guest.Bill);
    }

    [Fact]
    public void A_respawning_spawner_brings_its_guest_back_one_cooldown_after_it_died_and_never_while_it_lives()
    {
        var world = new CustomersFixture();
        var spawner = world.TutorialSpawner(CustomersFixture.Diner, cooldown: 3f, respawn: true);
        // Checks both sides of the cooldown of 3: after 29 frames it has not run out, and two
        // frames later the guest is there.
        world.Frames(29);
        Assert.Empty(world.Guests);
        world.Frames(2);
        var first = Assert.Single(world.Guests);
        Assert.Equal(spawner.Id, first.SpawnedBySpawnerId);
        Assert.True(spawner.isSpawned);
        // Fifty frames are longer than the cooldown, so only the living guest can be holding the
        // spawner back.
        world.Frames(50);
        Assert.Single(world.Guests);

        // The death is staged by hand: the flags change the guest's state, and the event tells the
        // spawner about it.
        first.isAlive = false;
        first.isDead = true;
        world.Entities.Event().AddDeathEvent(first.Id);
        world.Frames(3);
        Assert.False(spawner.isSpawned);
        world.Frames(26);
        // The dead guest still counts among the guests: it is the single one here, 29 frames after
        // its death, and one of the two at the end.
        Assert.Single(world.Guests);
        world.Frames(3);
        Assert.Equal(2, world.Guests.Count());
    }

    [Fact]
    public void A_unit_that_respawns_on_death_is_announced_its_duration_later_and_healed_by_itself_in_the_next_frame()
    {
        var world = new CustomersFixture();
        var unit = world.Game.CreateEntity().AddId(world.Identifiers.Next()).AddCurrentHP(0).AddMaxHP(40).AddRespawnDuration(2f);
        unit.isRespawnOnDeath = true;
        var respawned = 0;
        var events = world.Game.GetGroup(GameMatcher.RespawnedEvent);
        var heals = world.Game.GetGroup(GameMatcher.AllOf(GameMatcher.HealEffect, GameMatcher.ProducerId, GameMatcher.TargetId, GameMatcher.EffectValue));
        var healed = world.Game.GetGroup(GameMatcher.HealProcessedEvent);
        world.Trees.Add(() => respawned += events.count);
        world.Entities.Event().AddDeathEvent(unit.Id);
        world.Frames(2);
        Assert.True(unit.isRespawning);
        // Stops right after the frame in which the respawn ends, because the checks below look at
        // exactly that frame. The limit of 30 keeps a unit that never respawns from looping for
        // ever.
        for (var i = 0; i < 30 && unit.isRespawning; i++)
            world.Frame();
        Assert.False(unit.isRespawning || unit.hasRespawnTimeLeft);

        // The frame of the respawn asks for the heal: its own, of its full health; the health is not touched yet.
        Assert.Equal(0f, unit.CurrentHP);
        var heal = Assert.Single(heals.GetEntities());
        Assert.Equal((unit.Id, unit.Id, 40f), (heal.ProducerId, heal.TargetId, heal.EffectValue));

        // The heal takes effect one frame after it was requested: health goes from 0 to 40, the
        // effect entity is gone, and one processed event reports it.
        world.Frame();
        Assert.Equal(40f, unit.CurrentHP);
        var told = Assert.Single(healed.GetEntities());
        Assert.Equal(unit.Id, told.healProcessedEvent.EntityId);
        Assert.Empty(heals.GetEntities());
        Assert.Equal(1, respawned);
    }

    /// <summary>
    /// The served count marks that many spawners from the start of the roster. Five served guests
    /// with three spawners mark all three without running past the end.
    /// </summary>
    [Theory]
    [InlineData(0, new bool[] { false, false, false })]
    [InlineData(2, new bool[] { true, true, false })]
    [InlineData(5, new bool[] { true, true, true })]
    public void At_start_the_first_guest_spawners_of_guests_already_served_do_not_spawn_again(int served, bool[] marked)
    {
        var guids = new[] { "street-1", "street-2", "street-3" };
        var roster = CustomerOrderRosterConfig.Create(new[] { 3, 4, 5 });
        // The guid list is set through the private field, found by its name in a string. Renaming
        // the field compiles but makes GetField return null, and this statement then throws.
        typeof(CustomerOrderRosterConfig).GetField("initialCustomerGuidsInOrder", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(roster, guids.ToList());
        // The player and the spawners are placed in the build callback so that the start-up pass
        // finds them. No frame is run afterwards, so the marks must come from start-up alone.
        var world = new CustomersFixture(roster, build: w =>
        {
            w.Player(served);
            foreach (var guid in guids)
                w.TutorialSpawner(CustomersFixture.Diner, 100f, sceneGuid: guid);
        });
        var spawners = world.Game.GetGroup(GameMatcher.TutorialCustomerSpawner).GetEntities().OrderBy(s => s.Id).ToList();
        Assert.Equal(marked, spawners.Select(s => s.isSpawned));
        Assert.Empty(world.Log);
    }

    /// <summary>
    /// Only the first three orders count, so with none served the need is 5 + 7 + 9 = 21. With one
    /// served it is 16, less 4 carried, 3 in the input and 2 in the output, which leaves 7. A
    /// surplus, as with 20 carried against 16, adds nothing and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 3, 2, 7)]
    [InlineData(0, 0, 0, 0, 21)]
    [InlineData(3, 0, 0, 0, 0)]
    [InlineData(1, 20, 0, 0, 0)]
    public void At_start_each_grill_is_topped_up_with_the_meat_the_fixed_first_orders_still_need(int served, int carried, int input, int output, int added)
    {
        var roster = CustomerOrderRosterConfig.Create(new[] { 5, 7, 9, 11 });
        var world = new CustomersFixture(roster, build: w =>
        {
            var player = w.Player(served);
            w.Inventory.Counts[(ItemTypeId.Meat, player.Id)] = carried;
            // Two grills with equal stocks are each topped up in full; the need is not shared
            // between them, though the carried meat is deducted for both.
            for (var i = 0; i < 2; i++)
            {
                var inputZone = w.StorageZone(ItemTypeId.Meat, input);
                var outputZone = w.StorageZone(ItemTypeId.GrilledMeat, output);
                var grill = w.Game.CreateEntity().AddId(w.Identifiers.Next()).AddLinkedStorageInputZoneId(inputZone.Id).AddLinkedStorageOutputZoneId(outputZone.Id);
                grill.isGrill = true;
            }
        });
        var requests = world.Game.GetGroup(GameMatcher.AddItemToStorageZoneRequest).GetEntities();
        // Each request adds one piece of meat, so a need of 7 at two grills makes 14 requests.
        Assert.Equal(added * 2, requests.Length);
        var inputs = world.Game.GetGroup(GameMatcher.LinkedStorageInputZoneId).GetEntities().Select(g => g.LinkedStorageInputZoneId).ToHashSet();
        // Raw meat belongs in the input zones, so a request that names an output zone fails here.
        Assert.All(requests, r => Assert.Contains(r.addItemToStorageZoneRequest.ZoneId, inputs));
        // The total alone would also fit if one grill got everything; two distinct zones show that
        // both were supplied.
        Assert.Equal(added == 0 ? 0 : 2, requests.Select(r => r.addItemToStorageZoneRequest.ZoneId).Distinct().Count());
    }
}
