using QuorrinKit.Instantiation;

namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Builds systems and features through the current container (the gameplay scene's once it has loaded).</summary>
public sealed class SystemFactory : ISystemFactory
{
    private readonly IInstantiateService _instantiator;

    public SystemFactory(IInstantiateService instantiator)
    {
        _instantiator = instantiator ?? throw new ArgumentNullException(nameof(instantiator));
    }

    public T Create<T>() => _instantiator.Instantiate<T>();

    public T Create<T>(params object[] args) => _instantiator.Instantiate<T>(args);
}
