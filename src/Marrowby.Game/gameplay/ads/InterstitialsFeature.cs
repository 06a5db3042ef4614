using Code.Gameplay.Ads.Systems;
using Code.Infrastructure.EntityComponentSystem;

namespace Code.Gameplay.Ads;

/// <summary>The systems of this area, in the order they run; built by the container through the system factory.</summary>
public sealed class InterstitialsFeature : Feature
{
    public InterstitialsFeature(ISystemFactory systems)
    {
        Add(systems.Create<RequestInterstitialOnHarvestableDeathSystem>());
        Add(systems.Create<RequestInterstitialOnEnemyDeathSystem>());
        Add(systems.Create<RequestInterstitialOnQuestCompletedSystem>());
    }
}
