using Code.Common.Cooldown;
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.Zones.Data;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

using Code.Gameplay.Zones.Systems;

namespace Code.Gameplay.Zones.ResourceRequirementZones.Systems;

/// <summary>
/// Starts a zone's requirement over. What is still on its way to the zone goes back to the holder it left, so a reset
/// never swallows what the player already gave.
/// </summary>
public sealed class ResetResourcesZoneProgressByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IResourceTransferReturns _returns;
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _transfers;
    private readonly List<GameEntity> _buffer = new(16);

    public ResetResourcesZoneProgressByRequestSystem(GameContext game, IResourceTransferReturns returns)
        : base(game.GetGroup(GameMatcher.ResetResourcesZoneProgressRequest))
    {
        _game = game;
        _returns = returns;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.InitialRequiredResources));
        _transfers = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceTransferTargetId).NoneOf(GameMatcher.Destructed));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var zone = _game.GetEntityWithId(request.resetResourcesZoneProgressRequest.ZoneId);
            if (!_zones.ContainsEntity(zone))
                continue;
            foreach (var item in _transfers.GetEntities(_buffer))
            {
                if (item.ResourceTransferTargetId == zone!.Id && !_returns.ReturnToSource(item))
                    item.isDestructed = true;
            }
            _buffer.Clear();

            zone!.ReplaceRequiredResourcesLeft(new List<RequiredResourceEntry>(zone.InitialRequiredResources));
            zone.isRequiredResourcesLeftChanged = true;
            zone.isZoneProgressCompleted = false;
            zone.isResourceTransferDelayCompleted = false;
            zone.ReplaceZoneProgressNormalized(0f);
            zone.SafeRemoveResourceTransferDelayElapsed();
            zone.SafeRemoveResourceTransferSpawnIntervalElapsed();
            zone.SafeRemoveCurrentResourceToTransfer();
        }
    }
}

/// <summary>The occupant feeds the zone; a free zone has no source.</summary>
public sealed class SetResourceTransferSourceOnZoneSystem(GameContext game)
    : SetTransferSourceFromOccupantSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone)));

public sealed class AllowTransferResourcesSystem(GameContext game)
    : AllowOccupantToGiveSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.ZoneOccupantId)));

/// <summary>Nothing flies in before the zone's first delay has been served.</summary>
public sealed class ForbidTransferDuringTransferDelaySystem(GameContext game)
    : ForbidGivingSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceRequirementZone, GameMatcher.ResourceTransferSourceId,
        GameMatcher.ResourceTransferDelay).NoneOf(GameMatcher.ResourceTransferDelayCompleted)));

/// <summary>Nothing flies in while the occupant walks.</summary>
public sealed class ForbidTransferWhileOccupantMovingSystem(GameContext game)
    : ForbidGivingWhileOccupantMovingSystem(game, game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.ZoneOccupantId)));

public sealed class ForbidTransferWhenZoneCompletedSystem(GameContext game)
    : ForbidGivingSystem(game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.ZoneOccupantId,
        GameMatcher.ZoneProgressCompleted)));

/// <summary>
/// Counts every landed item into its requirement zone, unit by unit: each unit counted takes one off the requirement
/// and raises one added event (a plate gets one piece per unit). An item of a type the zone no longer asks for is not
/// taken: it stays landed, and the transfer gives it back to the holder it came from.
/// </summary>
public sealed class DeliverLandedTransfersToResourceZoneSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _landed;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(16);

    public DeliverLandedTransfersToResourceZoneSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        _landed = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId,
            GameMatcher.ResourceTransferLanded).NoneOf(GameMatcher.Destructed));
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id, GameMatcher.ResourceRequirementZone, GameMatcher.RequiredResourcesLeft));
    }

    public void Execute()
    {
        if (_landed.count == 0)
            return;
        foreach (var item in _landed.GetEntities(_buffer))
        {
            var zone = _game.GetEntityWithId(item.ResourceTransferTargetId);
            if (!_zones.ContainsEntity(zone))
                continue;
            var type = item.ResourceItemTypeId;
            var amount = item.hasResourceTransferAmount ? item.ResourceTransferAmount : 1;
            var counted = Decrement(zone!, type, amount);
            if (counted == 0)
                continue;
            item.isDestructed = true;
            for (var i = 0; i < counted; i++)
                _entityFactory.Event().AddResourceAddedToZoneEvent(zone!.Id, type);
        }
        _buffer.Clear();
    }

    /// <summary>Takes up to <paramref name="amount"/> off the first entry of the type; returns how many it took.</summary>
    public static int Decrement(GameEntity zone, ItemTypeId type, int amount)
    {
        var left = zone.RequiredResourcesLeft;
        var index = left.FindIndex(entry => entry.ItemTypeId == type);
        if (index < 0 || amount <= 0)
            return 0;
        var entry = left[index];
        var counted = Math.Min(amount, entry.Amount);
        var rest = entry.Amount - amount;
        if (rest <= 0)
            left.RemoveAt(index);
        else
            left[index] = new RequiredResourceEntry(type, rest);
        zone.isRequiredResourcesLeftChanged = true;
        return Math.Max(counted, 0);
    }
}

/// <summary>Progress is one minus what is left over the whole requirement; full progress completes the zone once.</summary>
public sealed class ProgressResourcesZoneSystem : IExecuteSystem
{
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _zones;
    private readonly List<GameEntity> _buffer = new(8);

    public ProgressResourcesZoneSystem(GameContext game, IEntityFactory entityFactory)
    {
        _entityFactory = entityFactory;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.ResourceRequirementZone, GameMatcher.InitialRequiredResources,
            GameMatcher.RequiredResourcesLeft, GameMatcher.RequiredResourcesLeftChanged));
    }

    public void Execute()
    {
        if (_zones.count == 0)
            return;
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            var initial = OrderZoneExtensions.Total(zone.InitialRequiredResources);
            if (initial < 1)
                continue;
            var left = OrderZoneExtensions.Total(zone.RequiredResourcesLeft);
            var progress = 1f - (float)left / initial;
            zone.ReplaceZoneProgressNormalized(progress);
            if (progress >= 1f && !zone.isZoneProgressCompleted)
            {
                zone.isZoneProgressCompleted = true;
                _entityFactory.Event().AddOrderFulfilledEvent(zone.Id);
            }
        }
        _buffer.Clear();
    }
}

/// <summary>
/// The item that flies next: the first requirement the occupant holds and that is not already covered by items on
/// their way.
/// </summary>
public sealed class SetCurrentZoneResourceToTransferSystem : IExecuteSystem
{
    private readonly IInventoryQuery _inventoryQuery;
    private readonly IGroup<GameEntity> _zones;
    private readonly IGroup<GameEntity> _inFlight;
    private readonly List<GameEntity> _buffer = new(8);

    public SetCurrentZoneResourceToTransferSystem(GameContext game, IInventoryQuery inventoryQuery)
    {
        _inventoryQuery = inventoryQuery;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id, GameMatcher.ZoneOccupantId, GameMatcher.ResourceRequirementZone,
            GameMatcher.RequiredResourcesLeft));
        _inFlight = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId, GameMatcher.ResourceTransferTargetId,
            GameMatcher.ResourceTransferAmount));
    }

    public void Execute()
    {
        foreach (var zone in _zones.GetEntities(_buffer))
        {
            zone.SafeRemoveCurrentResourceToTransfer();
            foreach (var entry in zone.RequiredResourcesLeft)
            {
                if (_inventoryQuery.GetItemCount(entry.ItemTypeId, zone.ZoneOccupantId) < 1)
                    continue;
                if (entry.Amount - InFlight(zone.Id, entry.ItemTypeId) < 1)
                    continue;
                zone.AddCurrentResourceToTransfer(entry.ItemTypeId);
                break;
            }
        }
        _buffer.Clear();
    }

    private int InFlight(int zoneId, ItemTypeId type)
    {
        var sum = 0;
        foreach (var item in _inFlight)
        {
            if (item.ResourceTransferTargetId == zoneId && item.ResourceItemTypeId == type)
                sum += item.ResourceTransferAmount;
        }
        return sum;
    }
}

/// <summary>Gives a zone a new requirement, shows it and starts it over.</summary>
public sealed class SetResourceZoneRequirementsRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _zones;

    public SetResourceZoneRequirementsRequestHandlerSystem(GameContext game, IEntityFactory entityFactory)
        : base(game.GetGroup(GameMatcher.OpenResourceZoneRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _zones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Id, GameMatcher.ResourceRequirementZone));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var data = request.openResourceZoneRequest;
            var zone = _game.GetEntityWithId(data.ZoneId);
            if (!_zones.ContainsEntity(zone))
                continue;
            var list = data.Value ?? new List<RequiredResourceEntry>();
            zone!.ReplaceInitialRequiredResources(new List<RequiredResourceEntry>(list));
            zone.ReplaceRequiredResourcesLeft(list);
            zone.isRequiredResourcesLeftChanged = true;
            _entityFactory.Request().AddResetResourcesZoneProgressRequest(zone.Id);
            // A completion still cooling down from the last order must not hide the new one when it ends (the reset
            // would hide the zone with the new order in it, and nothing shows it again): the zone starts the new order
            // uncompleted and off cooldown.
            zone.isZoneProgressCompleted = false;
            zone.isOnCooldown = false;
            zone.isZoneAvailable = true;
        }
    }
}

public sealed class PutOrderZoneOnCompleteAnimationCooldownSystem(GameContext game)
    : PutZoneOnCompletionCooldownSystem(game, GameMatcher.OrderZoneCompletionDuration, static zone => zone.OrderZoneCompletionDuration);
