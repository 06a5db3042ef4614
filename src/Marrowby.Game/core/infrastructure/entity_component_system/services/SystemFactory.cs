using Marrowby.Platform.Injection;

namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Builds systems and features through the container that created this factory.</summary>
public sealed class SystemFactory : ISystemFactory
{
    private readonly IInstantiator _instantiator;

    public SystemFactory(IInstantiator instantiator)
    {
        _instantiator = instantiator ?? throw new ArgumentNullException(nameof(instantiator));
    }

    public T Create<T>() => _instantiator.Instantiate<T>();

    public T Create<T>(params object[] args) => _instantiator.Instantiate<T>(args);
}
