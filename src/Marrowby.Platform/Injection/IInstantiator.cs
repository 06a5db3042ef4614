namespace Marrowby.Platform.Injection;

/// <summary>
/// Creates objects with injection through a container: the container's bindings (and its parents') fill what the
/// extra arguments do not.
/// </summary>
public interface IInstantiator
{
    /// <summary>
    /// Constructs a new <typeparamref name="T"/> through its public constructor. Each extra argument is offered first,
    /// matched to parameters by type in order; the rest come from the container, then from parameter defaults.
    /// </summary>
    T Instantiate<T>(params object[] extraArguments);

    /// <inheritdoc cref="Instantiate{T}(object[])"/>
    object Instantiate(Type type, params object[] extraArguments);

    /// <summary>
    /// Injects an existing object: calls every method named <c>Construct</c> that its class and its bases declare,
    /// base class first, with arguments from the container.
    /// </summary>
    void Inject(object target);
}
