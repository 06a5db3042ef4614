/*
 * Binds PathfindingService under its interfaces, so RescanOnEnable and AstarRescanInitializeSystem
 * can depend on IPathfindingService and not on the class.
 */
using Code.Gameplay.Pathfinding.Services;
using Marrowby.Platform.Injection;
using QuorrinKit.Essentials.DependencyInjection;

namespace Code.Gameplay.Pathfinding;

/// <summary>Binds this area's services in the gameplay scene's container.</summary>
public sealed class PathfindingInstaller : PlainAbstractInstaller
{
    public PathfindingInstaller(InjectionContainer container) : base(container)
    {
    }

    public override void InstallBindings()
    {
        Container.BindAllInterfaces<PathfindingService>();
    }
}
