/*
 * Takes a cinematic from request to removal. A request becomes an entity through the factory; once
 * that entity has a director, its timeline is started and the playing flag set; when the timeline
 * stops playing, the flag is cleared and the entity marked destructed. The systems hand over only
 * through components, so each stage is chosen by the flags its group requires or excludes.
 */
using Code.Gameplay.Cinematic.Factory;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Cinematic.Systems;

/// <summary>
/// Makes one cinematic per request. The factory's null for a type without a config is dropped here,
/// so such a request creates no entity.
/// </summary>
public sealed class CreateCinematicByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly ICinematicFactory _factory;

    public CreateCinematicByRequestSystem(GameContext game, ICinematicFactory factory)
        : base(game.GetGroup(GameMatcher.PlayCinematicRequest)) => _factory = factory;

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests.GetEntities())
            _factory.CreateCinematic(request.playCinematicRequest.TypeId);
    }
}

/// <summary>A cinematic starts in the first frame its view (with its director) is there; a finished one never again.</summary>
public sealed class PlayCinematicSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _ready;
    private readonly List<GameEntity> _buffer = new(1);

    public PlayCinematicSystem(GameContext game) =>
        _ready = game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicDirector)
            .NoneOf(GameMatcher.PlayingCinematic, GameMatcher.Destructed));

    public void Execute()
    {
        foreach (var cinematic in _ready.GetEntities(_buffer))
        {
            // Play returns without starting when the director has no timeline player, yet the flag
            // is still set; the state then reads Paused, so CompleteCinematicSystem clears the
            // flag again.
            cinematic.CinematicDirector.Play();
            cinematic.isPlayingCinematic = true;
        }
    }
}

/// <summary>A cinematic whose timeline no longer plays (it reached its end, was stopped or paused) is no longer playing.</summary>
public sealed class CompleteCinematicSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _playing;
    private readonly List<GameEntity> _buffer = new(1);

    public CompleteCinematicSystem(GameContext game) =>
        _playing = game.GetGroup(GameMatcher.AllOf(GameMatcher.CinematicDirector, GameMatcher.PlayingCinematic));

    public void Execute()
    {
        foreach (var cinematic in _playing.GetEntities(_buffer))
        {
            if (cinematic.CinematicDirector.GetCinematicState() != PlayState.Playing)
                cinematic.isPlayingCinematic = false;
        }
    }
}

public sealed class DestroyCinematicOnCompletedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _completed;
    private readonly List<GameEntity> _buffer = new(1);

    /// <summary>
    /// A cinematic that has not started also lacks PlayingCinematic, so PlayingCinematicChanged is
    /// what tells a finished one apart; without it, a cinematic would be destroyed while waiting
    /// for its view.
    /// </summary>
    public DestroyCinematicOnCompletedSystem(GameContext game) =>
        _completed = game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.PlayingCinematicChanged).NoneOf(GameMatcher.PlayingCinematic));

    public void Execute()
    {
        foreach (var cinematic in _completed.GetEntities(_buffer))
            cinematic.isDestructed = true;
    }
}
