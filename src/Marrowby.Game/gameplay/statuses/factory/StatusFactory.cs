/*
 * Turns a StatusSetup into entities in two stages. CreateApplyStatusRequest only stores the setup
 * and both ids on a request entity; ApplyStatusByRequestSystem later rolls the chance and calls
 * CreateStatus if the target has no status of that type yet. CreateStatus sets the type's flags,
 * then the shared components, and its caller sets isApplied, which the affect, tick and duration
 * systems require.
 */
using Code.Gameplay.Statuses.Data;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Statuses.Factory;

public interface IStatusFactory
{
    GameEntity CreateStatus(StatusSetup setup, int producerId, int targetId);

    void CreateApplyStatusRequest(StatusSetup setup, int producerId, int targetId);
}

/// <summary>Builds status entities by type; other features only ever ask for one through an apply request.</summary>
public sealed class StatusFactory : IStatusFactory
{
    private readonly IIdentifierService _identifiers;
    private readonly IEntityFactory _entityFactory;

    public StatusFactory(IIdentifierService identifiers, IEntityFactory entityFactory)
    {
        _identifiers = identifiers;
        _entityFactory = entityFactory;
    }

    public GameEntity CreateStatus(StatusSetup setup, int producerId, int targetId)
    {
        GameEntity status;
        switch (setup.StatusTypeId)
        {
            case StatusTypeId.Poison:
                status = _entityFactory.Game().AddStatusTypeId(StatusTypeId.Poison);
                status.isPoison = true;
                status.isUnapplyOnTargetDeath = true;
                break;
            case StatusTypeId.SpeedUp:
                status = _entityFactory.Game().AddStatusTypeId(StatusTypeId.SpeedUp);
                status.isSpeedUp = true;
                status.isUnapplyOnTargetDeath = true;
                break;
            // Freezing gets no isUnapplyOnTargetDeath, so UnapplyStatusesOnTargetDeathSystem
            // passes it over and it can outlast its target's death.
            case StatusTypeId.Freezing:
                status = _entityFactory.Game().AddStatusTypeId(StatusTypeId.Freezing);
                status.isFreezing = true;
                break;
            case StatusTypeId.OutOfCombatHealing:
                status = _entityFactory.Game().AddStatusTypeId(StatusTypeId.OutOfCombatHealing);
                status.isOutOfCombatHealing = true;
                status.isUnapplyOnTargetDeath = true;
                break;
            // Throws before an entity is created, so an unknown type leaves no half-built status
            // behind.
            default:
                throw new InvalidOperationException($"Status with type id {setup.StatusTypeId} does not exist");
        }
        status.AddId(_identifiers.Next());
        status.AddEffectValue(setup.Value);
        status.AddProducerId(producerId);
        status.AddTargetId(targetId);
        status.isStatus = true;
        // Without these two components StatusDurationSystem does not select the status.
        // AffectPoisonStatusSystem also requires Duration, so a poison of duration 0 is not put in
        // force.
        if (setup.Duration > 0f)
        {
            status.AddDuration(setup.Duration);
            status.AddTimeLeft(setup.Duration);
        }
        // Gathering starts at 0, so with a period of 2 the first tick comes after about 2 seconds
        // in force, not at once.
        if (setup.Period > 0f)
        {
            status.AddPeriod(setup.Period);
            status.AddTimeSinceLastTick(0f);
        }
        // Only records the chance; nothing is rolled here.
        if (setup.Chance < 1f)
            status.AddChance(setup.Chance);
        return status;
    }

    public void CreateApplyStatusRequest(StatusSetup setup, int producerId, int targetId) =>
        _entityFactory.Request().AddApplyStatusRequest(setup, producerId, targetId);
}
