using System.Collections;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Injection;

/// <summary>Lifecycle: start-up creation and initialization, ticking the bound tickables, and disposal.</summary>
public sealed partial class InjectionContainer
{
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
}
