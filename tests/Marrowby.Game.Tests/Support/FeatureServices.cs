using System.Reflection;
using Code.Infrastructure.EntityComponentSystem;

namespace Marrowby.Game.Tests.Support;

/// <summary>
/// A stand-in for the scene's container when a test runs a feature on its own: services are given by instance and
/// found by their type or any of their interfaces; systems (and features, which get this as their system factory) are
/// made through their widest public constructor.
/// </summary>
public sealed class FeatureServices : ISystemFactory
{
    private readonly Dictionary<Type, object> _services = new();

    public FeatureServices Provide(params object[] services)
    {
        foreach (var service in services)
        {
            _services[service.GetType()] = service;
            foreach (var contract in service.GetType().GetInterfaces())
                _services.TryAdd(contract, service);
        }
        return this;
    }

    public T Create<T>() => (T)Create(typeof(T));

    public T Create<T>(params object[] args) => Create<T>();

    private object Create(Type type)
    {
        var constructor = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance).OrderByDescending(c => c.GetParameters().Length).First();
        var args = constructor.GetParameters().Select(p => p.ParameterType == typeof(ISystemFactory)
            ? this
            : _services.TryGetValue(p.ParameterType, out var service) ? service : throw new InvalidOperationException($"{type.Name} needs a {p.ParameterType.Name}")).ToArray();
        return constructor.Invoke(args);
    }
}
