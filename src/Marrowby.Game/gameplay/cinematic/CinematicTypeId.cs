namespace Code.Gameplay.Cinematic;

/// <summary>Which cinematic an entity plays.</summary>
public enum CinematicTypeId
{
    Unknown = 0,
    Intro = 1,
}
