/*
 * Answers each food order by creating an OpenResourceZoneRequest for the same zone with a single
 * grilled-meat entry. The amount depends on how many customers the player has served: OrderAmount
 * takes it from the roster while that lasts and from the random service afterwards.
 * SetResourceZoneRequirementsRequestHandlerSystem then puts the requirement on the zone.
 */
using Code.Gameplay.Customers.Services;
using Code.Gameplay.Loot;
using Code.Gameplay.Remote.Services;
using Code.Gameplay.Zones.Data;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Infrastructure.Randomization;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones.ResourceRequirementZones.Systems;

/// <summary>
/// Turns a table's food order into a grilled-meat requirement: the first customers order what the roster says, later
/// ones a random amount in the remote range.
/// </summary>
public sealed class OrderFoodByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IEntityFactory _entityFactory;
    private readonly ICustomerConfigsService _customerConfigs;
    private readonly IRemoteConfigService _remoteConfig;
    private readonly IRandomService _random;
    private readonly IGroup<GameEntity> _players;

    public OrderFoodByRequestSystem(GameContext game, IEntityFactory entityFactory, ICustomerConfigsService customerConfigs,
        IRemoteConfigService remoteConfig, IRandomService random) : base(game.GetGroup(GameMatcher.OrderFoodRequest))
    {
        _entityFactory = entityFactory;
        _customerConfigs = customerConfigs;
        _remoteConfig = remoteConfig;
        _random = random;
        // A player without a served count is not matched, and with no match an order produces no
        // requirement.
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.CustomersServedCount));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        // A missing roster counts as empty, which makes every order random.
        var roster = _customerConfigs.OrderRosterConfig?.FirstCustomerMeatAmounts ?? Array.Empty<int>();
        var config = _remoteConfig.Config;
        foreach (var request in requests)
        {
            foreach (var player in _players)
            {
                var amount = OrderAmount(player.CustomersServedCount, roster, config.CustomerOrderMeatAmountMinInclusive,
                    config.CustomerOrderMeatAmountMaxExclusive, _random);
                // A new list for each request, because the handler stores it on the zone as the
                // remaining requirement and deliveries shorten it in place.
                _entityFactory.Request().AddOpenResourceZoneRequest(request.orderFoodRequest.ZoneId,
                    new List<RequiredResourceEntry> { new(ItemTypeId.GrilledMeat, amount) });
            }
        }
    }

    /// <summary>
    /// With roster 2, 3, a served count of 0 gives 2, 1 gives 3, and 2 or more, or a negative
    /// count, falls to the random range.
    /// </summary>
    public static int OrderAmount(int served, IReadOnlyList<int> roster, int minInclusive, int maxExclusive, IRandomService random) =>
        served >= 0 && served < roster.Count ? roster[served] : random.Range(minInclusive, maxExclusive);
}
