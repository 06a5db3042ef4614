/*
 * Covers both ends of an effect's life: requests become entities through the factory, and finished
 * entities are marked as destructed. The two systems share only the entities, which become
 * eligible for the second once their view has registered its VfxAnimator.
 */
using Code.Gameplay.Vfx.Factory;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Vfx.Systems;

public sealed class PlayVfxByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly IVfxFactory _vfxFactory;

    public PlayVfxByRequestSystem(GameContext game, IVfxFactory vfxFactory)
        : base(game.GetGroup(GameMatcher.PlayVfxRequest)) => _vfxFactory = vfxFactory;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities())
            _vfxFactory.Create(request.playVfxRequest.Request);
    }
}

/// <summary>An effect whose particles have all died is destructed, which returns its view to the pool.</summary>
public sealed class DestructCompletedVfxSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _effects;
    private readonly List<GameEntity> _buffer = new(16);

    public DestructCompletedVfxSystem(GameContext game) =>
        _effects = game.GetGroup(GameMatcher.AllOf(GameMatcher.Vfx, GameMatcher.VfxAnimator).NoneOf(GameMatcher.Destructed));

    public void Execute()
    {
        // Uses a buffered copy, as setting isDestructed removes the effect from this group.
        foreach (var effect in _effects.GetEntities(_buffer))
        {
            // IsPlaying is also false when the particle system is missing or destroyed, so such an
            // effect ends here too.
            if (!effect.VfxAnimator.IsPlaying())
                effect.isDestructed = true;
        }
    }
}
