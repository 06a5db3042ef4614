using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

/// <summary>
/// Resolution: single instances built on first request with constructor and method injection, lists of a contract
/// across the parent chain, and the instantiator for objects that are not bound.
/// </summary>
public sealed partial class InjectionContainer
{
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
                BindingSource.Method => Checked(binding, binding.Method!()),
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

    private static object Checked(Binding binding, object value) =>
        binding.Concrete.IsInstanceOfType(value)
            ? value
            : throw new InjectionException($"The method bound for {TypeNames.Short(binding.Concrete)} returned {(value is null ? "nothing" : "a " + TypeNames.Short(value.GetType()))}");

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
