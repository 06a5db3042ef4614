using Code.Gameplay.Emote.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Emote;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class EmoteFeature : Feature
{
    public EmoteFeature(ISystemFactory systems)
    {
        Add(systems.Create<ShowEmoteByRequestSystem>());
        Add(systems.Create<HideEmoteByRequestSystem>());
    }
}
