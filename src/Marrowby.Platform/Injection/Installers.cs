namespace Marrowby.Platform.Injection;

/// <summary>Something that registers bindings in a container.</summary>
public interface IInstaller
{
    void InstallBindings();
}

/// <summary>
/// A plain installer: keeps the container it was built with and registers its bindings there. Installers run other
/// installers at once by building them with the same container and calling <see cref="InjectionContainer.Install"/>.
/// </summary>
public abstract class PlainInstaller : IInstaller
{
    protected PlainInstaller(InjectionContainer container)
    {
        Container = container ?? throw new ArgumentNullException(nameof(container));
    }

    public InjectionContainer Container { get; }

    public abstract void InstallBindings();
}
