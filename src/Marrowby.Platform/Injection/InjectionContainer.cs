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

    // ---- Resolution -------------------------------------------------------------------------------------------------

    /// <summary>The single instance bound to the contract (here or in a parent), or a list of every binding of it.</summary>
    public T Resolve<T>() => (T)Resolve(typeof(T));

    /// <inheritdoc cref="Resolve{T}"/>
    public object Resolve(Type contract) => ResolveRequired(contract, new BuildChain());

    /// <summary>Every instance bound to the contract: the parents' first, then this container's, in binding order.</summary>
    public IReadOnlyList<T> ResolveAll<T>() => (T[])BuildCollection(typeof(T), CollectionShapeArray, new BuildChain());

    private const InjectionReflection.CollectionShape CollectionShapeArray = InjectionReflection.CollectionShape.Array;

    private object ResolveRequired(Type contract, BuildChain chain)
    {
        if (TryResolve(contract, chain, out var value))
            return value;
        throw new InjectionException($"No binding for {TypeNames.Short(contract)}{chain.WhileBuilding()}");
    }

    private bool TryResolve(Type contract, BuildChain chain, out object value)
    {
        if (contract == typeof(InjectionContainer) || contract == typeof(IInstantiator))
        {
            value = this;
            return true;
        }

        for (var container = this; container != null; container = container.Parent)
        {
            if (!container.byContract.TryGetValue(contract, out var found))
                continue;
            if (found.Count > 1)
                throw new InjectionException(
                    $"{found.Count} bindings for {TypeNames.Short(contract)}{chain.WhileBuilding()}; ask for a list of them or bind it once");
            value = container.Provide(found[0], chain);
            return true;
        }

        var shape = InjectionReflection.Collection(contract, out var element);
        if (shape != InjectionReflection.CollectionShape.None)
        {
            value = BuildCollection(element, shape, chain);
            return true;
        }

        value = null!;
        return false;
    }

    private object BuildCollection(Type element, InjectionReflection.CollectionShape shape, BuildChain chain)
    {
        var items = new List<object>();
        CollectAll(element, chain, items);

        if (shape == InjectionReflection.CollectionShape.List)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), items.Count)!;
            foreach (var item in items) list.Add(item);
            return list;
        }

        var array = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++) array.SetValue(items[i], i);
        return array;
    }

    private void CollectAll(Type element, BuildChain chain, List<object> into)
    {
        Parent?.CollectAll(element, chain, into);
        if (!byContract.TryGetValue(element, out var found)) return;
        foreach (var binding in found)
            into.Add(Provide(binding, chain));
    }

    private object Provide(Binding binding, BuildChain chain)
    {
        if (binding.HasValue)
            return binding.Value!;
        if (binding.IsBuilding)
            throw new InjectionException($"Dependency cycle: {chain.Through(binding.Concrete)}");

        binding.IsBuilding = true;
        object value;
        try
        {
            value = binding.Source switch
            {
                BindingSource.Instance => binding.Instance!,
                BindingSource.NewComponentOnNewObject => CreateComponentOnNewObject(binding, chain),
                _ => Construct(binding.Concrete, binding.Arguments, chain),
            };
        }
        finally
        {
            binding.IsBuilding = false;
        }

        binding.Value = value;
        binding.HasValue = true;
        created.Add(binding);
        return value;
    }

    private object Construct(Type type, object[] extraArguments, BuildChain chain)
    {
        chain.Push(type);
        try
        {
            if (type.IsAbstract || type.IsInterface)
                throw new InjectionException(
                    $"Cannot create {TypeNames.Short(type)}: it is {(type.IsInterface ? "an interface" : "abstract")}{chain.WhileBuildingOuter()}");
            if (typeof(Component).IsAssignableFrom(type))
                throw new InjectionException(
                    $"Cannot create {TypeNames.Short(type)} with a constructor: it is a component; bind it from an instance or as a new component on a new object{chain.WhileBuildingOuter()}");
            var constructor = InjectionReflection.Constructor(type) ?? throw new InjectionException(
                $"Cannot create {TypeNames.Short(type)}: it has no public constructor{chain.WhileBuildingOuter()}");
            var arguments = ResolveParameters(constructor.GetParameters(), extraArguments, chain);
            return Invoke(() => constructor.Invoke(arguments));
        }
        finally
        {
            chain.Pop();
        }
    }

    private void InjectMethods(object target, BuildChain chain)
    {
        var methods = InjectionReflection.InjectionMethods(target.GetType());
        if (methods.Length == 0) return;

        chain.Push(target.GetType());
        try
        {
            foreach (var method in methods)
            {
                var arguments = ResolveParameters(method.GetParameters(), [], chain);
                Invoke(() => method.Invoke(target, arguments));
            }
        }
        finally
        {
            chain.Pop();
        }
    }

    private object?[] ResolveParameters(ParameterInfo[] parameters, object[] extraArguments, BuildChain chain)
    {
        var arguments = new object?[parameters.Length];
        var used = extraArguments.Length == 0 ? [] : new bool[extraArguments.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var type = parameter.ParameterType;
            if (TakeExtraArgument(type, extraArguments, used, out var extra))
                arguments[i] = extra;
            else if (TryResolve(type, chain, out var resolved))
                arguments[i] = resolved;
            else if (parameter.HasDefaultValue)
                arguments[i] = parameter.DefaultValue ?? (type.IsValueType ? Activator.CreateInstance(type) : null);
            else
                throw new InjectionException($"No binding for {TypeNames.Short(type)}{chain.WhileBuilding()}");
        }

        return arguments;
    }

    private static bool TakeExtraArgument(Type type, object[] extraArguments, bool[] used, out object? value)
    {
        for (var i = 0; i < extraArguments.Length; i++)
        {
            if (used[i] || extraArguments[i] is not { } candidate || !type.IsInstanceOfType(candidate)) continue;
            used[i] = true;
            value = candidate;
            return true;
        }

        value = null;
        return false;
    }

    private static object Invoke(Func<object?> call)
    {
        try
        {
            return call()!;
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
            throw;
        }
    }

    // ---- IInstantiator ----------------------------------------------------------------------------------------------

    public T Instantiate<T>(params object[] extraArguments) => (T)Instantiate(typeof(T), extraArguments);

    public object Instantiate(Type type, params object[] extraArguments)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Construct(type, extraArguments ?? [], new BuildChain());
    }

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        InjectMethods(target, new BuildChain());
    }

    // ---- Lifecycle --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Creates every start-up instance in binding order, then calls <c>Initialize</c> on the initializables in binding
    /// order. From here on no binding can be added.
    /// </summary>
    public void Start() => Start(afterCreation: null);

    private void Start(Action? afterCreation)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (IsStarted)
            throw new InvalidOperationException("The container has already started");
        IsStarted = true;

        foreach (var binding in bindings)
        {
            if (binding.IsNonLazy || lifecycleContracts.Any(binding.HasContract))
                Provide(binding, new BuildChain());
        }

        tickables = BoundInstances<ITickable>();
        fixedTickables = BoundInstances<IFixedTickable>();
        lateTickables = BoundInstances<ILateTickable>();

        afterCreation?.Invoke();

        foreach (var initializable in BoundInstances<IInitializable>())
            initializable.Initialize();
    }

    /// <summary>Calls <c>Tick</c> on every instance bound to <see cref="ITickable"/> here, in binding order.</summary>
    public void Tick()
    {
        foreach (var tickable in tickables) tickable.Tick();
    }

    /// <summary>Calls <c>FixedTick</c> on every instance bound to <see cref="IFixedTickable"/> here, in binding order.</summary>
    public void FixedTick()
    {
        foreach (var tickable in fixedTickables) tickable.FixedTick();
    }

    /// <summary>Calls <c>LateTick</c> on every instance bound to <see cref="ILateTickable"/> here, in binding order.</summary>
    public void LateTick()
    {
        foreach (var tickable in lateTickables) tickable.LateTick();
    }

    /// <summary>
    /// Tears the container down: child containers first, then every instance bound to <see cref="IDisposable"/> in
    /// reverse creation order. A failing <c>Dispose</c> does not stop the others; the failures are rethrown at the end.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        tickables = [];
        fixedTickables = [];
        lateTickables = [];

        var failures = new List<Exception>();
        foreach (var child in children.ToArray())
        {
            try
            {
                child.Dispose();
            }
            catch (Exception failure)
            {
                failures.Add(failure);
            }
        }

        var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        for (var i = created.Count - 1; i >= 0; i--)
        {
            var binding = created[i];
            if (!binding.HasContract(typeof(IDisposable)) || binding.Value is not IDisposable disposable ||
                !disposed.Add(disposable))
                continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception failure)
            {
                failures.Add(failure);
            }
        }

        Parent?.children.Remove(this);
        OnDisposed();

        if (failures.Count == 1)
            ExceptionDispatchInfo.Capture(failures[0]).Throw();
        if (failures.Count > 1)
            throw new AggregateException("Several services failed to dispose", failures);
    }

    partial void OnDisposed();

    /// <summary>The distinct instances bound here to the contract, in binding order.</summary>
    private T[] BoundInstances<T>() where T : class
    {
        if (!byContract.TryGetValue(typeof(T), out var found)) return [];
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var result = new List<T>(found.Count);
        foreach (var binding in found)
        {
            if (Provide(binding, new BuildChain()) is T instance && seen.Add(instance))
                result.Add(instance);
        }

        return result.ToArray();
    }

    /// <summary>The types being built, outermost first, for failure messages.</summary>
    private sealed class BuildChain
    {
        private readonly List<Type> types = [];

        public void Push(Type type) => types.Add(type);
        public void Pop() => types.RemoveAt(types.Count - 1);

        public string WhileBuilding() =>
            types.Count == 0 ? "" : " while building " + string.Join(" -> ", types.Select(TypeNames.Short));

        /// <summary>The chain without its innermost entry, which the message already names.</summary>
        public string WhileBuildingOuter() =>
            types.Count <= 1 ? "" : " while building " + string.Join(" -> ", types.Take(types.Count - 1).Select(TypeNames.Short));

        public string Through(Type repeated) =>
            string.Join(" -> ", types.Select(TypeNames.Short).Append(TypeNames.Short(repeated)));
    }
}
