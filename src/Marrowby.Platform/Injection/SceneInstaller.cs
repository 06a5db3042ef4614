using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

/// <summary>
/// An installer that is a component of a scene object, with editor-set fields. The container that runs it is given to it
/// before <see cref="InstallBindings"/> is called.
/// </summary>
public abstract class SceneInstaller : Behaviour, IInstaller
{
    private InjectionContainer? container;

    /// <summary>The container this installer binds into.</summary>
    public InjectionContainer Container
    {
        get => container ?? throw new InvalidOperationException($"{GetType().Name} has not been given a container yet");
        internal set => container = value;
    }

    public abstract void InstallBindings();
}
