namespace Code.Infrastructure.EntityComponentSystem;

/// <summary>Creates every system and feature with constructor injection.</summary>
public interface ISystemFactory
{
    T Create<T>();

    /// <summary>As <see cref="Create{T}()"/>, offering <paramref name="args"/> to the constructor before the bindings.</summary>
    T Create<T>(params object[] args);
}
