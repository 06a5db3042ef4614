using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;
using QuorrinKit.Essentials.ViewManagement.Services;

namespace QuorrinKit.Essentials.ViewManagement;

/// <summary>Binds the view factory and the view pool, which keeps its views under the project root.</summary>
public sealed class ViewManagementInstaller : PlainAbstractInstaller
{
    private readonly Transform _projectRootTransform;

    public ViewManagementInstaller(InjectionContainer container, Transform projectRootTransform) : base(container)
    {
        _projectRootTransform = projectRootTransform;
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<ViewFactory>();
        Container.BindAllInterfaces<ViewPool>().WithArguments(_projectRootTransform);
    }
}
