using System.Numerics;
using Code.Gameplay.Customers.Behaviours;
using Code.Gameplay.Loot;
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Systems;

/// <summary>The guest named by a request, when it exists and is a guest.</summary>
internal static class Customers
{
    public static GameEntity? Get(GameContext game, int id) => game.GetEntityWithId(id) is { isCustomer: true } customer ? customer : null;

    /// <summary>
    /// Runs <paramref name="action"/> on the guest after a delay of unscaled time, unless that entity has since been
    /// destroyed and its slot reused by another guest: pooled entities are checked by their creation number.
    /// </summary>
    public static Action Guarded(GameEntity customer, Action<GameEntity> action)
    {
        var creation = customer.creationIndex;
        return () =>
        {
            if (customer.isEnabled && customer.creationIndex == creation)
                action(customer);
        };
    }

    public static void SetAgentEnabled(GameEntity customer, bool enabled)
    {
        if (customer.hasAIPath && customer.AIPath is { } agent)
            agent.enabled = enabled;
    }
}

/// <summary>
/// Base of the handlers whose request names one guest: each request whose guest still exists is handed to
/// <see cref="Handle"/> with that guest; requests naming no guest are dropped with the rest.
/// </summary>
public abstract class CustomerRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly List<GameEntity> _buffer = new(4);

    protected CustomerRequestSystem(GameContext game, IMatcher<GameEntity> request) : base(game.GetGroup(request)) => Game = game;

    protected GameContext Game { get; }

    /// <summary>The guest the request names.</summary>
    protected abstract int CustomerId(GameEntity request);

    protected abstract void Handle(GameEntity request, GameEntity customer);

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (Customers.Get(Game, CustomerId(request)) is { } customer)
                Handle(request, customer);
        }
    }
}

/// <summary>Gives a guest its goal, Eat or Sleep.</summary>
public sealed class SetGoalByRequestSystem : CustomerRequestSystem
{
    public SetGoalByRequestSystem(GameContext game) : base(game, GameMatcher.SetGoalRequest) { }

    protected override int CustomerId(GameEntity request) => request.setGoalRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer) => customer.ReplaceGoalTypeId(request.setGoalRequest.GoalTypeId);
}

/// <summary>Gives each asking guest the first free, built, clean table with its order zone; without one the frame's other requests are dropped.</summary>
public sealed class AssignTableByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _freeTables;
    private readonly List<GameEntity> _buffer = new(4);

    public AssignTableByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.AssignTableRequest))
    {
        _game = game;
        _freeTables = game.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.Id, GameMatcher.LinkedZoneId, GameMatcher.Built)
            .NoneOf(GameMatcher.Dirty, GameMatcher.TableOccupied));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            var table = FirstFreeTable();
            if (table is null)
                return;
            var customer = Customers.Get(_game, request.assignTableRequest.CustomerId);
            if (customer is null || customer.hasLinkedTableId)
                continue;
            table.isTableOccupied = true;
            customer.ReplaceLinkedTableId(table.Id);
            // The guest's linked zone is the table's order zone, which its tree's linked-zone tasks wait on; the table's
            // own linked zone stays its cleaning zone, which the table's tree cleans through.
            customer.ReplaceLinkedZoneId(table.hasLinkedOrderZoneId ? table.LinkedOrderZoneId : table.LinkedZoneId);
        }
    }

    private GameEntity? FirstFreeTable()
    {
        foreach (var table in _freeTables)
            return table;
        return null;
    }
}

/// <summary>Gives each asking guest the first free built bed of the first clean bedroom that has one.</summary>
public sealed class AssignBedByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _cleanBedrooms;
    private readonly IGroup<GameEntity> _freeBeds;
    private readonly List<GameEntity> _buffer = new(4);
    private readonly List<GameEntity> _bedrooms = new(4);

    public AssignBedByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.AssignBedRequest))
    {
        _game = game;
        _cleanBedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bedroom, GameMatcher.Id, GameMatcher.LinkedStructureIds).NoneOf(GameMatcher.Dirty));
        _freeBeds = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bed, GameMatcher.Id, GameMatcher.BedApproachPoint, GameMatcher.Built).NoneOf(GameMatcher.BedOccupied));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (_cleanBedrooms.count == 0)
                return;
            var customer = Customers.Get(_game, request.assignBedRequest.CustomerId);
            if (customer is null || customer.hasLinkedBedId)
                continue;
            foreach (var bedroom in _cleanBedrooms.GetEntities(_bedrooms))
            {
                var bed = FirstFreeBed(bedroom);
                if (bed is null)
                    continue;
                bed.isBedOccupied = true;
                customer.ReplaceLinkedBedroomId(bedroom.Id);
                customer.ReplaceLinkedBedId(bed.Id);
                break;
            }
        }
    }

    private GameEntity? FirstFreeBed(GameEntity bedroom)
    {
        foreach (var id in bedroom.LinkedStructureIds)
        {
            if (_game.GetEntityWithId(id) is { } bed && _freeBeds.ContainsEntity(bed))
                return bed;
        }
        return null;
    }
}

/// <summary>Sends a guest with a table to its chair.</summary>
public sealed class BuildPathToChairByRequestSystem : CustomerRequestSystem
{
    public BuildPathToChairByRequestSystem(GameContext game) : base(game, GameMatcher.BuildPathToTableRequest) { }

    protected override int CustomerId(GameEntity request) => request.buildPathToTableRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (customer.hasLinkedTableId && Game.GetEntityWithId(customer.LinkedTableId) is { hasChairApproachPoint: true } table)
            customer.ReplaceSeekerDestination(table.ChairApproachPoint.position);
    }
}

/// <summary>Sends a guest with a bed to the bed's side.</summary>
public sealed class BuildPathToBedByRequestSystem : CustomerRequestSystem
{
    public BuildPathToBedByRequestSystem(GameContext game) : base(game, GameMatcher.BuildPathToBedRequest) { }

    protected override int CustomerId(GameEntity request) => request.buildPathToBedRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (customer.hasLinkedBedId && Game.GetEntityWithId(customer.LinkedBedId) is { hasBedApproachPoint: true } bed)
            customer.ReplaceSeekerDestination(bed.BedApproachPoint.position);
    }
}

/// <summary>The guest starts eating.</summary>
public sealed class EatByRequestSystem : CustomerRequestSystem
{
    public EatByRequestSystem(GameContext game) : base(game, GameMatcher.EatRequest) { }

    protected override int CustomerId(GameEntity request) => request.eatRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer) => customer.isEatingState = true;
}

/// <summary>The guest falls asleep.</summary>
public sealed class SleepByRequestSystem : CustomerRequestSystem
{
    public SleepByRequestSystem(GameContext game) : base(game, GameMatcher.SleepRequest) { }

    protected override int CustomerId(GameEntity request) => request.sleepRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer) => customer.isSleepingState = true;
}

/// <summary>The guest sits at its table: it stays put, turns to the seat, and the table serves it.</summary>
public sealed class SitDownByRequestSystem : CustomerRequestSystem
{
    public const float SitDownDuration = 0.25f;

    public SitDownByRequestSystem(GameContext game) : base(game, GameMatcher.SitDownRequest) { }

    protected override int CustomerId(GameEntity request) => request.sitDownRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (!customer.hasLinkedTableId || Game.GetEntityWithId(customer.LinkedTableId) is not { } table)
            return;
        Customers.SetAgentEnabled(customer, false);
        if (customer.hasCustomerAnimator && table.hasChairApproachPoint)
            customer.CustomerAnimator.SitDown(table.ChairApproachPoint, SitDownDuration);
        table.ReplaceServingCustomerId(customer.Id);
    }
}

/// <summary>The guest leaves its table, which is free at once; it walks again once it has stood up.</summary>
public sealed class StandUpByRequestSystem : CustomerRequestSystem
{
    public const float StandUpDuration = 1.5f;

    public StandUpByRequestSystem(GameContext game) : base(game, GameMatcher.StandUpRequest) { }

    protected override int CustomerId(GameEntity request) => request.standUpRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (!customer.hasLinkedTableId)
            return;
        if (Game.GetEntityWithId(customer.LinkedTableId) is { } table)
        {
            table.isTableOccupied = false;
            if (table.hasServingCustomerId)
                table.RemoveServingCustomerId();
        }
        customer.isEatingState = false;
        customer.RemoveLinkedTableId();
        var enableAgent = Customers.Guarded(customer, c => Customers.SetAgentEnabled(c, true));
        if (customer.hasCustomerAnimator)
            customer.CustomerAnimator.StandUp(StandUpDuration, enableAgent);
        else
            enableAgent();
    }
}

/// <summary>Bed, bedroom and guest of a lie-down or get-up request, when all three are what they should be.</summary>
internal sealed class BedLookup
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _customers;
    private readonly IGroup<GameEntity> _beds;
    private readonly IGroup<GameEntity> _bedrooms;

    public BedLookup(GameContext game)
    {
        _game = game;
        _customers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.LinkedBedId, GameMatcher.LinkedBedroomId));
        _beds = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bed, GameMatcher.BedApproachPoint));
        _bedrooms = game.GetGroup(GameMatcher.AllOf(GameMatcher.Bedroom, GameMatcher.Id));
    }

    public bool TryGet(int customerId, out GameEntity customer, out GameEntity bed, out GameEntity bedroom)
    {
        customer = bed = bedroom = null!;
        if (_game.GetEntityWithId(customerId) is not { } c || !_customers.ContainsEntity(c))
            return false;
        if (_game.GetEntityWithId(c.LinkedBedId) is not { } b || !_beds.ContainsEntity(b))
            return false;
        if (_game.GetEntityWithId(c.LinkedBedroomId) is not { } r || !_bedrooms.ContainsEntity(r))
            return false;
        (customer, bed, bedroom) = (c, b, r);
        return true;
    }
}

/// <summary>The guest lies down in its bed: it stays put, turns along the bed, and the bedroom serves it.</summary>
public sealed class LayDownByRequestSystem : RequestHandlerSystem<GameEntity>
{
    public const float LayDownDuration = 0.25f;

    private readonly BedLookup _lookup;
    private readonly List<GameEntity> _buffer = new(4);

    public LayDownByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.LayDownRequest)) => _lookup = new BedLookup(game);

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (!_lookup.TryGet(request.layDownRequest.CustomerId, out var customer, out var bed, out var bedroom))
                continue;
            Customers.SetAgentEnabled(customer, false);
            if (customer.hasCustomerAnimator)
                customer.CustomerAnimator.LayDown(bed.BedApproachPoint, LayDownDuration);
            bedroom.ReplaceServingCustomerId(customer.Id);
        }
    }
}

/// <summary>The guest gets up: bed and bedroom are free, the bed's fee goes on the bill, and it walks again once up.</summary>
public sealed class GetUpByRequestSystem : RequestHandlerSystem<GameEntity>
{
    public const float GetUpDuration = 3.1f;

    private readonly BedLookup _lookup;
    private readonly IEntityFactory _entityFactory;
    private readonly IRemoteConfigService _remote;
    private readonly List<GameEntity> _buffer = new(4);

    public GetUpByRequestSystem(GameContext game, IEntityFactory entityFactory, IRemoteConfigService remote) : base(game.GetGroup(GameMatcher.GetUpRequest))
    {
        _lookup = new BedLookup(game);
        _entityFactory = entityFactory;
        _remote = remote;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities(_buffer))
        {
            if (!_lookup.TryGet(request.getUpRequest.CustomerId, out var customer, out var bed, out var bedroom))
                continue;
            bed.isBedOccupied = false;
            if (bedroom.hasServingCustomerId)
                bedroom.RemoveServingCustomerId();
            customer.isSleepingState = false;
            customer.RemoveLinkedBedId();
            customer.RemoveLinkedBedroomId();
            customer.ReplaceBill(customer.Bill + _remote.Config.CashFromBed);
            var enableAgent = Customers.Guarded(customer, c => Customers.SetAgentEnabled(c, true));
            if (customer.hasCustomerAnimator)
                customer.CustomerAnimator.GetUp(GetUpDuration, enableAgent);
            else
                enableAgent();
            _entityFactory.Event().AddCustomerWokeUpEvent(customer.Id);
        }
    }
}

/// <summary>
/// Where a guest's cash goes: the cash pile linked to the reception that served it, else the nearest cash pile (a pile
/// of another item would turn the bill into wood or meat). The pile spawns items of its own amount, so the bill is paid
/// in whole items and only what fits leaves the bill: asking a pile whose items hold 5 for as many items as the bill
/// holds cash would pay the bill five times over.
/// </summary>
public sealed class CustomerPayment
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _cashPiles;
    private readonly List<GameEntity> _buffer = new(4);

    public CustomerPayment(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _cashPiles = game.GetGroup(GameMatcher.AllOf(GameMatcher.LootPile, GameMatcher.Id, GameMatcher.WorldPosition));
    }

    /// <summary>Pays what the guest owes onto its pile; false when no pile takes it (the bill stays).</summary>
    public bool TryPay(GameEntity customer)
    {
        if (!customer.hasBill || customer.Bill <= 0)
            return false;
        var pile = PileFor(customer);
        if (pile is null)
            return false;
        var perItem = pile.hasPileItemAmount ? Math.Max(1, pile.PileItemAmount) : 1;
        var items = customer.Bill / perItem;
        if (items <= 0)
            return false;
        _entityFactory.Request().AddAddLootToPileRequest(pile.Id, items);
        customer.ReplaceBill(customer.Bill - items * perItem);
        _entityFactory.Event().AddCustomerPaidEvent(customer.Id);
        return true;
    }

    /// <summary>The pile the guest's cash would go to, or none while the scene has no cash pile.</summary>
    public GameEntity? PileFor(GameEntity customer) => LinkedPile(customer) ?? NearestCashPile(customer);

    private GameEntity? LinkedPile(GameEntity customer)
    {
        if (!customer.hasLinkedReceptionId || _game.GetEntityWithId(customer.LinkedReceptionId) is not { hasLinkedCashPileId: true } reception)
            return null;
        return _game.GetEntityWithId(reception.LinkedCashPileId) is { } pile && _cashPiles.ContainsEntity(pile) && IsCash(pile) ? pile : null;
    }

    private GameEntity? NearestCashPile(GameEntity customer)
    {
        var from = customer.hasWorldPosition ? customer.WorldPosition : Vector3.Zero;
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var pile in _cashPiles.GetEntities(_buffer))
        {
            if (!IsCash(pile))
                continue;
            var distance = Vector3.DistanceSquared(from, pile.WorldPosition);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = pile;
            }
        }
        return best;
    }

    private static bool IsCash(GameEntity pile) => !pile.hasPileItemTypeId || pile.PileItemTypeId == ItemTypeId.Cash;
}

/// <summary>A guest pays its bill onto the lodge's cash pile; with no pile the bill stays on the guest.</summary>
public sealed class PayByRequestSystem : CustomerRequestSystem
{
    private readonly CustomerPayment _payment;

    public PayByRequestSystem(GameContext game, IEntityFactory entityFactory) : base(game, GameMatcher.PayRequest) =>
        _payment = new CustomerPayment(game, entityFactory);

    protected override int CustomerId(GameEntity request) => request.payRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer) => _payment.TryPay(customer);
}

/// <summary>A guest served at its table or bed is marked served and the serving is announced.</summary>
public sealed class ServeCustomerByRequestSystem : CustomerRequestSystem
{
    private readonly IEntityFactory _entityFactory;

    public ServeCustomerByRequestSystem(GameContext game, IEntityFactory entityFactory) : base(game, GameMatcher.ServeCustomerRequest) =>
        _entityFactory = entityFactory;

    protected override int CustomerId(GameEntity request) => request.serveCustomerRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (!customer.hasId)
            return;
        customer.isServed = true;
        _entityFactory.Event().AddCustomerServedEvent(customer.Id);
    }
}

/// <summary>
/// Each guest served at a table or bed adds one to the player's served count, which stops at its largest value: one
/// more would wrap it round to a count below 0, which the next save would keep.
/// </summary>
public sealed class IncrementCustomersServedCountSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _served;
    private readonly IGroup<GameEntity> _players;
    private readonly List<GameEntity> _buffer = new(2);

    public IncrementCustomersServedCountSystem(GameContext game)
    {
        _served = game.GetEvents(GameMatcher.CustomerServedEvent);
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CustomersServedCount));
    }

    public void Execute()
    {
        var count = _served.count;
        if (count == 0)
            return;
        foreach (var player in _players.GetEntities(_buffer))
            player.ReplaceCustomersServedCount((int)Math.Min((long)player.CustomersServedCount + count, int.MaxValue));
    }
}

/// <summary>A guest waiting at the reception is told to leave instead.</summary>
public sealed class CustomerLeaveByRequestSystem : CustomerRequestSystem
{
    public CustomerLeaveByRequestSystem(GameContext game) : base(game, GameMatcher.CustomerLeaveRequest) { }

    protected override int CustomerId(GameEntity request) => request.customerLeaveRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (customer.isWaitingAtReception)
            customer.isLeaving = true;
    }
}

/// <summary>A leaving guest walks to the nearest way out.</summary>
public sealed class BuildPathToStartExitByRequestSystem : CustomerRequestSystem
{
    private readonly IGroup<GameEntity> _exits;
    private readonly List<GameEntity> _exitBuffer = new(4);

    public BuildPathToStartExitByRequestSystem(GameContext game) : base(game, GameMatcher.BuildPathToStartExitRequest) =>
        _exits = game.GetGroup(GameMatcher.AllOf(GameMatcher.StartExitPoint, GameMatcher.Id));

    protected override int CustomerId(GameEntity request) => request.buildPathToStartExitRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (!customer.hasWorldPosition)
            return;
        GameEntity? best = null;
        var bestDistance = float.MaxValue;
        foreach (var exit in _exits.GetEntities(_exitBuffer))
        {
            var distance = Vector3.DistanceSquared(customer.WorldPosition, exit.StartExitPoint.position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = exit;
            }
        }
        if (best is null)
            return;
        customer.ReplaceLinkedExitPointId(best.Id);
        customer.ReplaceSeekerDestination(best.StartExitPoint.position);
    }
}

/// <summary>A guest at the start of its way out walks on to its far end.</summary>
public sealed class BuildPathToEndExitByRequestSystem : CustomerRequestSystem
{
    public BuildPathToEndExitByRequestSystem(GameContext game) : base(game, GameMatcher.BuildPathToEndExitRequest) { }

    protected override int CustomerId(GameEntity request) => request.buildPathToEndExitRequest.CustomerId;

    protected override void Handle(GameEntity request, GameEntity customer)
    {
        if (customer.hasLinkedExitPointId && Game.GetEntityWithId(customer.LinkedExitPointId) is { hasEndExitPoint: true } exit)
            customer.ReplaceSeekerDestination(exit.EndExitPoint.position);
    }
}

/// <summary>
/// A guest at the far end of its way out disappears. One who still owes cash (no pile took it yet) pays first; while
/// no pile exists it waits there and pays as soon as one does, so no bill is lost.
/// </summary>
public sealed class ExitCustomerByRequestSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _requests;
    private readonly CustomerPayment _payment;
    private readonly List<GameEntity> _buffer = new(4);
    private readonly List<GameEntity> _owing = new(4);

    public ExitCustomerByRequestSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _requests = game.GetGroup(GameMatcher.ExitCustomerRequest);
        _payment = new CustomerPayment(game, entityFactory);
    }

    /// <summary>Guests kept at the exit until a pile takes their cash.</summary>
    public int OwingCount => _owing.Count;

    public void Execute()
    {
        foreach (var request in _requests.GetEntities(_buffer))
        {
            if (Customers.Get(_game, request.exitCustomerRequest.CustomerId) is { } customer && !_owing.Contains(customer))
                _owing.Add(customer);
            request.Destroy();
        }

        for (var i = _owing.Count - 1; i >= 0; i--)
        {
            var customer = _owing[i];
            if (!customer.isEnabled)
            {
                _owing.RemoveAt(i);
                continue;
            }
            if (customer.hasBill && customer.Bill > 0)
            {
                _payment.TryPay(customer);
                if (customer.Bill > 0 && _payment.PileFor(customer) is null)
                    continue;
                if (customer.Bill > 0)
                    EngineLog.LogWarning($"Guest {customer.Id} leaves {customer.Bill} unpaid: less than one item of its cash pile.");
            }
            customer.isDestructed = true;
            _owing.RemoveAt(i);
        }
    }
}

/// <summary>Drives a guest's walk blend from its agent's speed; a walking guest never keeps a sitting or eating clip.</summary>
public sealed class PlayCustomerLocomotionSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _customers;
    private readonly List<GameEntity> _buffer = new(8);

    public PlayCustomerLocomotionSystem(GameContext game)
    {
        _customers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerAnimator, GameMatcher.Velocity, GameMatcher.MovementSpeed));
    }

    public void Execute()
    {
        foreach (var customer in _customers.GetEntities(_buffer))
        {
            var speed = customer.hasAIPath && customer.AIPath is { } agent ? agent.velocity.Length() : customer.Velocity.Length();
            var blend = customer.MovementSpeed > 0f ? Math.Clamp(speed / customer.MovementSpeed, 0f, 1f) : 0f;
            var animator = customer.CustomerAnimator;
            if (speed > 0.01f && animator.IsPlayingAction)
                animator.ReturnToLocomotion();
            animator.PlayLocomotion(blend);
        }
    }
}
