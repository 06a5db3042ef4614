using Code.Gameplay.Effects.Factory;
using Code.Gameplay.Effects.Indexing;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Effects;

/// <summary>Binds the effect factory and the effects index in the gameplay scene's container.</summary>
public sealed class EffectsInstaller : PlainAbstractInstaller
{
    public EffectsInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<EffectFactory>();
        Container.BindAllInterfaces<EffectIndicies>();
    }
}
