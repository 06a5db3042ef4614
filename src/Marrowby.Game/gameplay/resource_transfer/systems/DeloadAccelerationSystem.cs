/*
 * Decides how many units the next flying item to each receiver carries and leaves the number on
 * the receiver, where the spawning system picks it up. The size grows with the time the receiver
 * has been served, measured against a reference amount remembered when unloading began. It reads
 * the elapsed interval that the tick system grows, so it has to run after the tick and before the
 * spawn for a due amount to be used in the same frame. Losing the source resets both the time and
 * the reference.
 */
using Code.Gameplay.Inventory.Queries;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Services;
using Code.Gameplay.Zones.Data;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.ResourceTransfer.Systems;

/// <summary>
/// The longer a holder unloads into one receiver, the more units each flying item carries: from the minimum share
/// of the delivery up to the maximum, never more than is still to send or than the holder has.
/// </summary>
public sealed class DeloadAccelerationSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IResourceTransferConfigsService _configs;
    private readonly ITimeService _time;
    private readonly ResourceAvailability _availability;
    private readonly IGroup<GameEntity> _active;
    private readonly IGroup<GameEntity> _inactive;
    private readonly IGroup<GameEntity> _sources;
    private readonly IGroup<GameEntity> _inFlight;
    private readonly List<GameEntity> _activeBuffer = new(8);
    private readonly List<GameEntity> _inactiveBuffer = new(8);

    public DeloadAccelerationSystem(GameContext game, IResourceTransferConfigsService configs, IInventoryQuery inventoryQuery, ITimeService time)
    {
        _game = game;
        _configs = configs;
        _time = time;
        _availability = new ResourceAvailability(game, inventoryQuery);
        _active = game.GetGroup(GameMatcher.AllOf(GameMatcher.OccupantCanGive, GameMatcher.CurrentResourceToTransfer, GameMatcher.ResourceTransferSourceId,
            GameMatcher.ResourceTransferSpawnInterval, GameMatcher.ResourceTransferSpawnIntervalElapsed));
        // Receivers that were being served and have no source now.
        _inactive = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferActiveElapsed).NoneOf(GameMatcher.ResourceTransferSourceId));
        _sources = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.ResourceTransferCurrentPoint));
        _inFlight = game.GetGroup(GameMatcher.AllOf(GameMatcher.ResourceTransferItem, GameMatcher.ResourceItemTypeId,
            GameMatcher.ResourceTransferTargetId, GameMatcher.ResourceTransferAmount));
    }

    public void Execute()
    {
        foreach (var receiver in _inactive.GetEntities(_inactiveBuffer))
        {
            // Compared first so that an idle receiver's component is not replaced again on each
            // frame.
            if (receiver.ResourceTransferActiveElapsed != 0)
                receiver.ReplaceResourceTransferActiveElapsed(0);
            // The next holder must be measured against its own load, not against what the previous
            // one started with.
            receiver.SafeRemoveResourceTransferDeloadOriginals();
        }

        var config = _configs.DeloadAccelerationConfig;
        foreach (var receiver in _active.GetEntities(_activeBuffer))
        {
            // The time grows even when the source turns out below to have nothing to give.
            var active = (receiver.hasResourceTransferActiveElapsed ? receiver.ResourceTransferActiveElapsed : 0f) + _time.DeltaTime;
            receiver.ReplaceResourceTransferActiveElapsed(active);

            var source = _game.GetEntityWithId(receiver.ResourceTransferSourceId);
            // Skipping leaves the previous amount per spawn in place; the spawning system makes
            // the same two checks, on the source and on its units, and sends nothing either.
            if (source is null || !_sources.ContainsEntity(source))
                continue;
            var type = receiver.CurrentResourceToTransfer;
            var have = _availability.GetAvailableAmount(type, source.Id);
            if (have < 1)
                continue;

            // A receiver with a requirements list is measured by what it still asks for; one
            // without is measured by what the holder brought.
            var isRequirementZone = receiver.hasRequiredResourcesLeft;
            if (!receiver.hasResourceTransferDeloadOriginals)
            {
                // The list is copied because RequiredResourcesLeft goes down as units are
                // delivered, while the reference must keep the starting amounts.
                receiver.AddResourceTransferDeloadOriginals(isRequirementZone
                    ? new List<RequiredResourceEntry>(receiver.RequiredResourcesLeft)
                    : new List<RequiredResourceEntry> { new(type, have) });
            }
            else if (!isRequirementZone && !HasPositiveEntry(receiver.ResourceTransferDeloadOriginals, type))
            {
                // The holder has moved on to another type, whose reference is what it has of that
                // type now.
                receiver.ResourceTransferDeloadOriginals.Add(new RequiredResourceEntry(type, have));
            }
            else if (isRequirementZone && !HasEntry(receiver.ResourceTransferDeloadOriginals, type))
            {
                // The zone's requirements were replaced while the same holder stayed: what it asks for now is the
                // reference for the new type (the others keep theirs). Without it the new type would find no
                // reference, and nothing of it would be sent until the holder stepped off and on again.
                receiver.ResourceTransferDeloadOriginals.Add(new RequiredResourceEntry(type, AmountOf(receiver.RequiredResourcesLeft, type)));
            }

            var reference = AmountOf(receiver.ResourceTransferDeloadOriginals, type);
            if (reference <= 0)
            {
                // Nothing to send of this type: an amount left from an earlier type must not be used for it.
                receiver.ReplaceResourceTransferAmountPerSpawn(0);
                continue;
            }

            // Requirements do not yet reflect units in the air, so those are added: reference 50,
            // 30 left and 5 flying gives 25 already sent. Without requirements, the holder's stock
            // already excludes launched units: reference 50 and 40 in hand gives 10.
            var already = isRequirementZone
                ? reference - AmountOf(receiver.RequiredResourcesLeft, type) + InFlight(receiver.Id, type)
                : reference - have;
            // Negative when the holder gained units after the reference was taken, for example
            // reference 20 and 25 in hand; without the clamp more than the reference would count
            // as still to send.
            already = Math.Max(0, already);

            receiver.ReplaceResourceTransferAmountPerSpawn(NextAmount(config.MinSpeedPercent, config.MaxSpeedPercent, config.SpeedGrowthRatePerSecond,
                active, reference, already, have, receiver.ResourceTransferSpawnIntervalElapsed >= receiver.ResourceTransferSpawnInterval));
        }
    }

    /// <summary>The units of the next item: 0 when nothing is due.</summary>
    public static int NextAmount(float minPercent, float maxPercent, float growthPerSecond, float activeSeconds, int reference, int already, int have, bool intervalElapsed)
    {
        var toSend = reference - already;
        // Zero makes the spawning system skip the receiver without resetting its interval.
        if (!intervalElapsed || toSend <= 0)
            return 0;
        // The inner Max keeps the upper bound from falling below the lower one, for which
        // Math.Clamp would throw.
        var speed = Math.Clamp(minPercent + activeSeconds * growthPerSecond, minPercent, Math.Max(minPercent, maxPercent));
        // Adding a half before Floor rounds to the nearest unit. With the default tuning, after 2
        // seconds the share is 0.05, so a reference of 200 gives 10 units; a reference of 10 at
        // share 0.01 rounds to 0 and is raised to 1, so that small deliveries still move. A
        // product that is not finite also falls back to 1.
        var product = speed * reference + 0.5f;
        var perItem = float.IsFinite(product) ? Math.Max(1, (int)MathF.Floor(product)) : 1;
        // The last item shrinks to what remains: 10 per item with 4 still to send and 7 in hand
        // gives 4.
        return Math.Min(perItem, Math.Min(toSend, have));
    }

    private int InFlight(int receiverId, ItemTypeId type)
    {
        var sum = 0;
        foreach (var item in _inFlight)
        {
            if (item.ResourceTransferTargetId == receiverId && item.ResourceItemTypeId == type)
                sum += item.ResourceTransferAmount;
        }
        return sum;
    }

    /// <summary>
    /// Takes the first entry of the type; a missing type reads as 0, the same as nothing required.
    /// </summary>
    private static int AmountOf(List<RequiredResourceEntry> entries, ItemTypeId type)
    {
        foreach (var entry in entries)
        {
            if (entry.ItemTypeId == type)
                return entry.Amount;
        }
        return 0;
    }

    private static bool HasEntry(List<RequiredResourceEntry> entries, ItemTypeId type) => entries.Exists(e => e.ItemTypeId == type);

    private static bool HasPositiveEntry(List<RequiredResourceEntry> entries, ItemTypeId type) => entries.Exists(e => e.ItemTypeId == type && e.Amount > 0);
}
