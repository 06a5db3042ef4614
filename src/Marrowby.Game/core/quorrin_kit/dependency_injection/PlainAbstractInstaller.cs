using Marrowby.Platform.Injection;

namespace QuorrinKit.Essentials.DependencyInjection;

/// <summary>Base of the game's plain installers: the container comes with the constructor, bindings go in <c>InstallBindings</c>.</summary>
public abstract class PlainAbstractInstaller : PlainInstaller
{
    protected PlainAbstractInstaller(InjectionContainer container) : base(container)
    {
    }
}
