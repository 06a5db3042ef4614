using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.UI;

/// <summary>The interface's systems in the per-frame gameplay update.</summary>
public sealed class UIFeature : Feature
{
    public UIFeature(ISystemFactory systems)
    {
        Add(systems.Create<HideLoadingOnPlayerViewLoadedSystem>());
    }
}
