using System.Numerics;
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers.Systems;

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
