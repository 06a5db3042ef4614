using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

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
