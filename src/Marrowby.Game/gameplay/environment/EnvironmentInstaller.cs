using Code.Gameplay.Environment.Behaviours;
using Code.Gameplay.Environment.Factory;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Environment;

/// <summary>Binds the environment factory; the shaders' frost tint is switched on as the gameplay scene is set up.</summary>
public sealed class EnvironmentInstaller : PlainAbstractInstaller
{
    public EnvironmentInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<EnvironmentFactory>();
        if (EngineLoop.Current is { } loop)
            GlobalFrostTintInitializer.Initialize(loop.Graphics);
    }
}
