/*
 * Registers the quest completion query, the interstitial service and the rewarded ads service
 * under their interfaces, so consumers depend on those; the interstitial service itself takes the
 * quest query through its constructor.
 */
using Code.Gameplay.Ads.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Ads;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class AdsInstaller : PlainAbstractInstaller
{
    public AdsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<QuestCompletionQuery>();
        Container.BindAllInterfaces<InterstitialService>();
        Container.BindAllInterfaces<RewardedAdsService>();
    }
}
