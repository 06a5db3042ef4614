using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.UnitStats.Factory;

public interface IStatsFactory
{
    GameEntity CreateStatChange(StatChangeSetup setup, int producerId, int targetId);
}

/// <summary>Makes stat-change entities: a change lasts as long as its entity, which its producer destroys to end it.</summary>
public sealed class StatsFactory : IStatsFactory
{
    private readonly IEntityFactory _entityFactory;
    private readonly IIdentifierService _identifiers;

    public StatsFactory(IEntityFactory entityFactory, IIdentifierService identifiers)
    {
        _entityFactory = entityFactory;
        _identifiers = identifiers;
    }

    public GameEntity CreateStatChange(StatChangeSetup setup, int producerId, int targetId) =>
        _entityFactory.Game()
            .AddId(_identifiers.Next())
            .AddStatChange(setup.Stat)
            .AddTargetId(targetId)
            .AddProducerId(producerId)
            .AddEffectValue(setup.Value);
}
