/*
 * Forwards state creation to the instantiate service, so a state built after a container switch
 * gets its constructor arguments from the new container, while states already built keep theirs.
 */
using QuorrinKit.Instantiation;

namespace QuorrinKit.StateManagement.Factories;

public interface IStateFactory
{
    T Create<T>();

    T Create<T>(object[] args);
}

/// <summary>Builds states through the current container, with constructor injection.</summary>
public sealed class StateFactory : IStateFactory
{
    private readonly IInstantiateService _instantiateService;

    public StateFactory(IInstantiateService instantiateService)
    {
        _instantiateService = instantiateService;
    }

    public T Create<T>() => _instantiateService.Instantiate<T>();

    public T Create<T>(object[] args) => _instantiateService.Instantiate<T>(args);
}
