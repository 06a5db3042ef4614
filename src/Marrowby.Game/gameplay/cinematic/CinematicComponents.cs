using Code.Gameplay.Cinematic.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Cinematic;

/// <summary>
/// The entity is a cinematic: set by CinematicFactory; read by PlayCinematicSystem,
/// DestroyCinematicOnCompletedSystem, WatchCinematicQuestHandlerSystem and CinematicQuery.
/// </summary>
[Game]
public sealed class Cinematic : IComponent
{
}

/// <summary>
/// The cinematic's CinematicDirector scene component: added and removed by itself; read by PlayCinematicSystem,
/// CompleteCinematicSystem and WatchCinematicQuestHandlerSystem.
/// </summary>
[Game]
public sealed class CinematicDirectorComponent : IComponent
{
    public CinematicDirector Value = null!;
}

/// <summary>
/// Which cinematic the entity is: added by CinematicFactory; read by CinematicQuery and
/// WatchCinematicQuestHandlerSystem.
/// </summary>
[Game, Quest]
public sealed class CinematicTypeIdComponent : IComponent
{
    public CinematicTypeId Value;
}

/// <summary>Request, sent by the PlayCinematicNode tree task, to create the cinematic of TypeId.</summary>
[Game]
public sealed class PlayCinematicRequest : IComponent
{
    public CinematicTypeId TypeId;
}

/// <summary>
/// On a cinematic: its director is playing; set when the director is started, cleared when the director stops
/// playing; read by CinematicQuery and the watch-cinematic quest handler.
/// </summary>
[Game, Watched]
public sealed class PlayingCinematic : IComponent
{
}
