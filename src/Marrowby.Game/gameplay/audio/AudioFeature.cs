using Code.Gameplay.Audio.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Audio;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class AudioFeature : Feature
{
    public AudioFeature(ISystemFactory systems)
    {
        Add(systems.Create<StartGameplayMusicSystem>());
        Add(systems.Create<StopGameplayMusicSystem>());
        Add(systems.Create<PlayResourceSoundsSystem>());
        Add(systems.Create<PlayBuildingSoundsSystem>());
    }
}
