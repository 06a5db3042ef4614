namespace Code.Gameplay.Cinematic.Queries;

/// <summary>Whether a cinematic is playing (an entity with Cinematic, PlayingCinematic and that CinematicTypeId).</summary>
public interface ICinematicQuery
{
    bool IsCinematicPlaying(CinematicTypeId typeId);
}
