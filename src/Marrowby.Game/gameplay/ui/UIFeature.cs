using Code.Gameplay.UI.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.UI;

/// <summary>The game side of the interface.</summary>
public sealed class UIFeature : Feature
{
    public UIFeature(ISystemFactory systems)
    {
        Add(systems.Create<HideLoadingOnPlayerViewLoadedSystem>());
    }
}
