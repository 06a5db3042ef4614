using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;
using QuorrinKit.Essentials.ViewManagement.Services;

namespace QuorrinKit.Essentials.ViewManagement;

/// <summary>Binds the view factory and the view pool, single instances for the whole program.</summary>
public sealed class ViewManagementInstaller : PlainAbstractInstaller
{
    private readonly Transform _projectRootTransform;

    /// <param name="projectRootTransform">The project-wide container's root object, under which pooled views wait.</param>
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
