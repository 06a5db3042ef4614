using Marrowby.Platform.Engine;

namespace Code.Gameplay.Cinematic.Behaviours;

/// <summary>Plays a cinematic.</summary>
public class CinematicDirector : Behaviour
{
}
