/*
 * Puts guests into their beds and gets them out again, driven by request entities that name only
 * the guest. Both handlers pass that id to a BedLookup, which follows the guest's links to its bed
 * and bedroom, and they skip the request when any of the three fails its check. Lying down needs
 * the links to be set already and leaves them in place; getting up relies on them and then removes
 * them. The guest's agent is disabled by the first step and enabled by the second.
 */
using Code.Gameplay.Remote.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Customers.Systems;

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

    /// <summary>
    /// On false all three out values are null, even if the guest itself was found, so callers must
    /// test the result before using them.
    /// </summary>
    public bool TryGet(int customerId, out GameEntity customer, out GameEntity bed, out GameEntity bedroom)
    {
        customer = bed = bedroom = null!;
        // Membership of the group proves that the guest has both link components, which makes the
        // reads of LinkedBedId and LinkedBedroomId below valid.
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
            // Replaces whatever id the bedroom held; it stays until the guest gets up.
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
            // Only lying down sets this id here, so a guest that gets up without it leaves nothing
            // to remove.
            if (bedroom.hasServingCustomerId)
                bedroom.RemoveServingCustomerId();
            customer.isSleepingState = false;
            // Without its links the guest fails the lookup, so a repeated get-up request cannot
            // charge the bed twice.
            customer.RemoveLinkedBedId();
            customer.RemoveLinkedBedroomId();
            // Adds to what is already owed: a bill of 10 and a bed fee of 5 make 15.
            customer.ReplaceBill(customer.Bill + _remote.Config.CashFromBed);
            // Handed to the animator as a callback; with no animator there is no animation to wait
            // for, so it runs at once.
            var enableAgent = Customers.Guarded(customer, c => Customers.SetAgentEnabled(c, true));
            if (customer.hasCustomerAnimator)
                customer.CustomerAnimator.GetUp(GetUpDuration, enableAgent);
            else
                enableAgent();
            // Raised in the same pass as the request, without waiting for the callback.
            _entityFactory.Event().AddCustomerWokeUpEvent(customer.Id);
        }
    }
}
