/*
 * Answers whether a cinematic of a given type is running by scanning the group of entities that
 * carry the playing flag. PlayCinematicSystem sets that flag and CompleteCinematicSystem clears
 * it, so a cinematic still waiting for its director counts as not playing.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Cinematic.Queries;

/// <summary>Whether a cinematic is playing (an entity with Cinematic, PlayingCinematic and that CinematicTypeId).</summary>
public interface ICinematicQuery
{
    bool IsCinematicPlaying(CinematicTypeId typeId);
}

public sealed class CinematicQuery : ICinematicQuery
{
    private readonly IGroup<GameEntity> _playing;

    public CinematicQuery(GameContext game) =>
        _playing = game.GetGroup(GameMatcher.AllOf(GameMatcher.Cinematic, GameMatcher.CinematicTypeId, GameMatcher.PlayingCinematic));

    public bool IsCinematicPlaying(CinematicTypeId typeId)
    {
        foreach (var cinematic in _playing)
        {
            if (cinematic.CinematicTypeId == typeId)
                return true;
        }
        return false;
    }
}
