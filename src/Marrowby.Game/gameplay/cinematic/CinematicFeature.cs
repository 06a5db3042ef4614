using Code.Gameplay.Cinematic.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Cinematic;

/// <summary>Creates requested cinematics, starts them once their view is there, and removes them when they are over.</summary>
public sealed class CinematicFeature : Feature
{
    public CinematicFeature(ISystemFactory systems)
    {
        Add(systems.Create<CreateCinematicByRequestSystem>());
        Add(systems.Create<PlayCinematicSystem>());
        Add(systems.Create<CompleteCinematicSystem>());
        Add(systems.Create<DestroyCinematicOnCompletedSystem>());
    }
}
