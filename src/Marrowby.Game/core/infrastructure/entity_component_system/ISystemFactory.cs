namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Creates systems and features with constructor injection.</summary>
public interface ISystemFactory
{
    T Create<T>();

    T Create<T>(object[] args);
}
