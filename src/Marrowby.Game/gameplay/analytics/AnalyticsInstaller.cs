using Code.Gameplay.Analytics.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Analytics;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class AnalyticsInstaller : PlainAbstractInstaller
{
    public AnalyticsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings() => Container.BindAllInterfaces<AnalyticsService>();
}
