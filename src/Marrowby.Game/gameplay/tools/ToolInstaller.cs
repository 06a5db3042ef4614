/*
 * Registers the tool factory and the tool query under their interfaces, which is how the container
 * can hand IToolFactory and IToolQuery to the classes that ask for them.
 */
using Code.Gameplay.Tools.Factory;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Tools;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ToolInstaller : PlainAbstractInstaller
{
    public ToolInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<ToolFactory>();
        Container.BindAllInterfaces<ToolQuery>();
    }
}
