/*
 * Turns damage and camera pans into highlight requests, and the requests into flashes. The first
 * two systems create a request entity holding a target id and a highlight type, without checking
 * the target; the last one resolves the id and calls the target's HighlightAnimator.
 * HighlightFeature adds the requesting systems before the handler, so requests made in a pass are
 * there when it runs.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Highlight.Systems;

/// <summary>Asks for a damage flash on every entity that took damage.</summary>
public sealed class HighlightOnDamageSystem : IExecuteSystem
{
    private readonly IEntityFactory _entities;
    private readonly IGroup<GameEntity> _damage;
    private readonly List<GameEntity> _buffer = new(64);

    public HighlightOnDamageSystem(GameContext game, IEntityFactory entities)
    {
        _entities = entities;
        _damage = game.GetEvents(GameMatcher.DamageProcessedEvent);
    }

    public void Execute()
    {
        if (_damage.count == 0) return;
        _damage.GetEntities(_buffer);
        // One request per damage event: an entity hit twice in a frame gets two, and the second
        // flash completes the first before it starts.
        foreach (var e in _buffer)
            _entities.Request().AddStartHighlightRequest(e.damageProcessedEvent.EntityId, HighlightTypeId.Damage);
        // Lets go of the entities, so that the list holds no references to them between frames.
        _buffer.Clear();
    }
}

/// <summary>Asks for a quest flash on the target of a camera pan that entered its hold this frame.</summary>
public sealed class RequestHighlightOnPanHoldSystem : IExecuteSystem
{
    private readonly IEntityFactory _entities;
    private readonly IGroup<GameEntity> _pans;
    private readonly List<GameEntity> _buffer = new(2);

    public RequestHighlightOnPanHoldSystem(GameContext game, IEntityFactory entities)
    {
        _entities = entities;
        // PanHoldStartedChanged limits this to the frame in which the hold begins. Without it a
        // request would be made on every frame of the hold, and the flash would keep starting
        // over. Pans without a highlight target do not match.
        _pans = game.GetGroup(GameMatcher.AllOf(GameMatcher.PanHoldStarted, GameMatcher.PanHoldStartedChanged, GameMatcher.PanHighlightTargetId));
    }

    public void Execute()
    {
        if (_pans.count == 0) return;
        _pans.GetEntities(_buffer);
        foreach (var pan in _buffer)
            _entities.Request().AddStartHighlightRequest(pan.PanHighlightTargetId, HighlightTypeId.Quest);
        _buffer.Clear();
    }
}

/// <summary>Plays each requested flash on its target's animator; a target without one is skipped.</summary>
public sealed class StartHighlightByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly List<GameEntity> _buffer = new(8);

    public StartHighlightByRequestSystem(GameContext game) : base(game.GetGroup(GameMatcher.StartHighlightRequest))
    {
        _game = game;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        requests.GetEntities(_buffer);
        foreach (var request in _buffer)
        {
            var r = request.startHighlightRequest;
            // The pattern fails for a missing entity as well as for one without an animator, so an
            // id that has gone stale since the request is harmless. If a damage and a quest
            // request name the same target, the one handled later is the flash that stays.
            if (_game.GetEntityWithId(r.TargetId) is { hasHighlightAnimator: true } target)
                target.HighlightAnimator.PlayHighlight(r.TypeId);
        }
        _buffer.Clear();
    }
}
