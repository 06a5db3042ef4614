using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.ResourceTransfer;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class ResourceTransferInstaller : PlainAbstractInstaller
{
    public ResourceTransferInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
    }
}
