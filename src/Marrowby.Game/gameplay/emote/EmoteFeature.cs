using Code.Gameplay.Emote.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Emote;

/// <summary>The emote bubbles' requests.</summary>
public sealed class EmoteFeature : Feature
{
    public EmoteFeature(ISystemFactory systems)
    {
        Add(systems.Create<ShowEmoteByRequestSystem>());
        Add(systems.Create<HideEmoteByRequestSystem>());
    }
}
