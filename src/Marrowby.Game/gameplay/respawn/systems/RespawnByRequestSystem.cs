using Code.Gameplay.Effects.Factory;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Respawn.Systems;

/// <summary>
/// Brings a unit back: a heal of its full health (landing in the next frame), its view shown, and a respawned event for
/// the features that put it back in place.
/// A unit waiting for its respawn timer ignores requests.
/// </summary>
public sealed class RespawnByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IEffectFactory _effectFactory;

    public RespawnByRequestSystem(GameContext game, IEntityFactory entityFactory, IEffectFactory effectFactory)
        : base(game.GetGroup(GameMatcher.RespawnRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _effectFactory = effectFactory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities())
        {
            var asked = request.respawnRequest;
            if (_game.GetEntityWithId(asked.EntityId) is not { hasId: true, isRespawning: false } unit)
                continue;
            // The heal lands in the effects of the next frame, which announce it to the health bars.
            if (unit.hasCurrentHP && unit.hasMaxHP)
                _effectFactory.CreateHeal(unit.Id, unit.Id, unit.MaxHP);
            if (unit.hasView)
                unit.View.gameObject.SetActive(true);
            _entityFactory.Event().AddRespawnedEvent(unit.Id, asked.ShouldResetOnRespawn);
        }
    }
}
