using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

/// <summary>
/// A dependency-injection container. Every binding is a single instance, created lazily with constructor injection
/// unless it is bound from an instance or marked non-lazy. A child container resolves what it lacks from its parent,
/// and lists of a contract hold the parent's entries first, then the child's, each in binding order.
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="Start"/> creates every instance bound to <see cref="IInitializable"/>, <see cref="ITickable"/>,
/// <see cref="IFixedTickable"/>, <see cref="ILateTickable"/> or <see cref="IDisposable"/> and every non-lazy one, then
/// calls <c>Initialize</c> in binding order; <see cref="Tick"/>, <see cref="FixedTick"/> and <see cref="LateTick"/>
/// forward to the bound tickables in binding order; <see cref="Dispose"/> disposes the bound disposables in reverse
/// creation order (child containers first).
/// </remarks>
public sealed partial class InjectionContainer : IInstantiator, IDisposable
{
    private static readonly Type[] lifecycleContracts =
    [
        typeof(IInitializable), typeof(ITickable), typeof(IFixedTickable), typeof(ILateTickable), typeof(IDisposable),
    ];

    private readonly List<Binding> bindings = [];
    private readonly Dictionary<Type, List<Binding>> byContract = [];
    private readonly List<Binding> created = [];
    private readonly List<InjectionContainer> children = [];

    private ITickable[] tickables = [];
    private IFixedTickable[] fixedTickables = [];
    private ILateTickable[] lateTickables = [];

    public InjectionContainer()
    {
    }

    private InjectionContainer(InjectionContainer parent)
    {
        Parent = parent;
    }

    /// <summary>The container this one falls back to, or null for a root container.</summary>
    public InjectionContainer? Parent { get; }

    public bool IsStarted { get; private set; }
    public bool IsDisposed { get; private set; }

    /// <summary>A new container that resolves from this one. It is disposed with this one if still alive.</summary>
    public InjectionContainer CreateChild()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var child = new InjectionContainer(this);
        children.Add(child);
        return child;
    }

    // ---- Binding ----------------------------------------------------------------------------------------------------

    /// <summary>Binds the contract to itself; follow with <c>To&lt;T&gt;()</c> to name the concrete type.</summary>
    public ContractBindingBuilder<TContract> Bind<TContract>() =>
        new(AddBinding([typeof(TContract)], typeof(TContract)));

    /// <summary>Binds the type to itself only.</summary>
    public BindingBuilder Bind(Type type) => new(AddBinding([type], type));

    /// <summary>Binds every interface the type implements, inherited ones included.</summary>
    public BindingBuilder<T> BindAllInterfaces<T>() => new(AddBinding(typeof(T).GetInterfaces(), typeof(T)));

    /// <inheritdoc cref="BindAllInterfaces{T}"/>
    public BindingBuilder BindAllInterfaces(Type type) => new(AddBinding(type.GetInterfaces(), type));

    /// <summary>Binds every interface the type implements, inherited ones included, and the type itself.</summary>
    public BindingBuilder<T> BindAllInterfacesAndSelf<T>() =>
        new(AddBinding([.. typeof(T).GetInterfaces(), typeof(T)], typeof(T)));

    /// <inheritdoc cref="BindAllInterfacesAndSelf{T}"/>
    public BindingBuilder BindAllInterfacesAndSelf(Type type) =>
        new(AddBinding([.. type.GetInterfaces(), type], type));

    /// <summary>Runs an installer against this container at once.</summary>
    public void Install(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        installer.InstallBindings();
    }

    /// <summary>Whether this container or one of its parents has a binding for the contract.</summary>
    public bool HasBinding(Type contract) =>
        byContract.ContainsKey(contract) || (Parent?.HasBinding(contract) ?? false);

    /// <inheritdoc cref="HasBinding(Type)"/>
    public bool HasBinding<T>() => HasBinding(typeof(T));

    private Binding AddBinding(Type[] contracts, Type concrete)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (IsStarted)
            throw new InvalidOperationException(
                $"Cannot bind {TypeNames.Short(concrete)}: the container has already started");

        var binding = new Binding(bindings.Count, contracts.Distinct().ToArray(), concrete);
        bindings.Add(binding);
        foreach (var contract in binding.Contracts)
        {
            if (!byContract.TryGetValue(contract, out var list))
                byContract[contract] = list = [];
            list.Add(binding);
        }

        return binding;
    }
}
