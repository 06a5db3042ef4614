using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Respawn.Systems;

/// <summary>
/// Brings a unit back: full health, its view shown, and a respawned event for the features that put it back in place.
/// A unit waiting for its respawn timer ignores requests.
/// </summary>
public sealed class RespawnByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;

    public RespawnByRequestSystem(GameContext game, IEntityFactory entityFactory)
        : base(game.GetGroup(GameMatcher.RespawnRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities())
        {
            var asked = request.respawnRequest;
            if (_game.GetEntityWithId(asked.EntityId) is not { hasId: true, isRespawning: false } unit)
                continue;
            // Healing goes straight to the maximum until the effects can carry a heal.
            if (unit.hasCurrentHP && unit.hasMaxHP)
                unit.ReplaceCurrentHP(unit.MaxHP);
            if (unit.hasView)
                unit.View.gameObject.SetActive(true);
            _entityFactory.Event().AddRespawnedEvent(unit.Id, asked.ShouldResetOnRespawn);
        }
    }
}
