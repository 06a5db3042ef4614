using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

internal enum BindingSource
{
    Construct,
    Instance,
    NewComponentOnNewObject,
    Method,
}

/// <summary>One registration: a single instance handed out for every contract type it lists.</summary>
internal sealed class Binding
{
    public Binding(int order, Type[] contracts, Type concrete)
    {
        Order = order;
        Contracts = contracts;
        Concrete = concrete;
    }

    public int Order { get; }
    public Type[] Contracts { get; }
    public Type Concrete { get; set; }
    public BindingSource Source { get; set; }
    public object? Instance { get; set; }
    public Func<object>? Method { get; set; }
    public object[] Arguments { get; set; } = [];
    public bool IsNonLazy { get; set; }
    public Transform? ComponentParent { get; set; }

    public bool HasValue { get; set; }
    public object? Value { get; set; }
    public bool IsBuilding { get; set; }

    public bool HasContract(Type contract) => Array.IndexOf(Contracts, contract) >= 0;
}

/// <summary>Refines the binding just registered. Every binding is a single instance, created lazily unless noted.</summary>
public class BindingBuilder
{
    private protected readonly Binding binding;

    internal BindingBuilder(Binding binding)
    {
        this.binding = binding;
    }

    /// <summary>Hands out an existing object instead of creating one.</summary>
    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!binding.Concrete.IsInstanceOfType(instance))
            throw new ArgumentException(
                $"{TypeNames.Short(instance.GetType())} is not a {TypeNames.Short(binding.Concrete)}", nameof(instance));
        binding.Source = BindingSource.Instance;
        binding.Instance = instance;
        return this;
    }

    /// <summary>Hands out what <paramref name="method"/> returns, called the first time the binding is asked for.</summary>
    public BindingBuilder FromMethod(Func<object> method)
    {
        ArgumentNullException.ThrowIfNull(method);
        binding.Source = BindingSource.Method;
        binding.Method = method;
        return this;
    }

    /// <summary>Values offered to the constructor before the container's own bindings, matched by type in order.</summary>
    public BindingBuilder WithArguments(params object[] arguments)
    {
        binding.Arguments = [.. binding.Arguments, .. arguments];
        return this;
    }

    /// <summary>
    /// Creates the instance as a new component (<c>Construct</c> methods called) on a new object named after the type,
    /// placed under <paramref name="parent"/> (null: root of the active scene). The object is destroyed with the container.
    /// </summary>
    public BindingBuilder FromNewComponentOnNewObject(Transform? parent)
    {
        binding.Source = BindingSource.NewComponentOnNewObject;
        binding.ComponentParent = parent;
        return this;
    }

    /// <summary>Creates the instance when the container starts, before any <c>Initialize</c> runs.</summary>
    public BindingBuilder NonLazy()
    {
        binding.IsNonLazy = true;
        return this;
    }
}

/// <summary>The builder of a binding whose concrete type is known at compile time.</summary>
public class BindingBuilder<T> : BindingBuilder
{
    internal BindingBuilder(Binding binding) : base(binding)
    {
    }

    /// <inheritdoc cref="BindingBuilder.FromInstance"/>
    public BindingBuilder<T> FromInstance(T instance)
    {
        base.FromInstance(instance!);
        return this;
    }
}

/// <summary>The builder returned by <c>Bind&lt;TContract&gt;()</c>: the contract is bound to itself unless <see cref="To{TConcrete}"/> names the type to create.</summary>
public sealed class ContractBindingBuilder<TContract> : BindingBuilder<TContract>
{
    internal ContractBindingBuilder(Binding binding) : base(binding)
    {
    }

    /// <summary>Creates <typeparamref name="TConcrete"/> for the contract.</summary>
    public BindingBuilder<TConcrete> To<TConcrete>() where TConcrete : TContract
    {
        binding.Concrete = typeof(TConcrete);
        return new BindingBuilder<TConcrete>(binding);
    }
}
