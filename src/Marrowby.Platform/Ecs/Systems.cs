/*
 * Runs groups of systems through four steps: initialize, execute, clean up and tear down. Systems
 * keeps one list per step and implements all four step interfaces itself, so a group can be added
 * to another group like any single system. The caller decides when each step runs; nothing here
 * enforces their order. Reactive systems are also switched on, switched off and cleared by walking
 * the execute lists recursively.
 */
namespace Marrowby.Platform.Ecs;

public interface ISystem
{
}

public interface IInitializeSystem : ISystem
{
    void Initialize();
}

public interface IExecuteSystem : ISystem
{
    void Execute();
}

public interface ICleanupSystem : ISystem
{
    void Cleanup();
}

public interface ITearDownSystem : ISystem
{
    void TearDown();
}

/// <summary>
/// Extends IExecuteSystem, which guarantees that Add puts every reactive system in executeSystems,
/// the one list the reactive walks search.
/// </summary>
public interface IReactiveSystem : IExecuteSystem
{
    void Activate();

    void Deactivate();

    void Clear();
}

/// <summary>
/// An ordered, nestable list of systems. <see cref="Add"/> files a system under every step it implements, so
/// a system keeps the same position in every step; a nested list runs its own members at its position.
/// </summary>
public class Systems : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
{
    protected readonly List<IInitializeSystem> initializeSystems = new();
    protected readonly List<IExecuteSystem> executeSystems = new();
    protected readonly List<ICleanupSystem> cleanupSystems = new();
    protected readonly List<ITearDownSystem> tearDownSystems = new();

    /// <summary>
    /// The tests are independent, not exclusive, so one object can enter several lists. Adding the
    /// same object twice makes it run twice per step.
    /// </summary>
    public virtual Systems Add(ISystem system)
    {
        if (system is IInitializeSystem initialize)
            initializeSystems.Add(initialize);
        if (system is IExecuteSystem execute)
            executeSystems.Add(execute);
        if (system is ICleanupSystem cleanup)
            cleanupSystems.Add(cleanup);
        if (system is ITearDownSystem tearDown)
            tearDownSystems.Add(tearDown);
        return this;
    }

    public virtual void Initialize()
    {
        // Count is read again on each pass, so a system added to this list during the step still
        // runs in it; a foreach would throw instead.
        for (var i = 0; i < initializeSystems.Count; i++)
            initializeSystems[i].Initialize();
    }

    public virtual void Execute()
    {
        for (var i = 0; i < executeSystems.Count; i++)
            executeSystems[i].Execute();
    }

    public virtual void Cleanup()
    {
        for (var i = 0; i < cleanupSystems.Count; i++)
            cleanupSystems[i].Cleanup();
    }

    /// <summary>
    /// Tears down in the order of adding, not in reverse, so a system must not rely on later ones
    /// being torn down before it.
    /// </summary>
    public virtual void TearDown()
    {
        for (var i = 0; i < tearDownSystems.Count; i++)
            tearDownSystems[i].TearDown();
    }

    public void ActivateReactiveSystems()
    {
        // Unlike the step loops this is a foreach, so activating a system must not add to this
        // list.
        foreach (var system in executeSystems)
        {
            if (system is IReactiveSystem reactive)
                reactive.Activate();
            if (system is Systems nested)
                nested.ActivateReactiveSystems();
        }
    }

    public void DeactivateReactiveSystems()
    {
        foreach (var system in executeSystems)
        {
            if (system is IReactiveSystem reactive)
                reactive.Deactivate();
            if (system is Systems nested)
                nested.DeactivateReactiveSystems();
        }
    }

    public void ClearReactiveSystems()
    {
        foreach (var system in executeSystems)
        {
            if (system is IReactiveSystem reactive)
                reactive.Clear();
            if (system is Systems nested)
                nested.ClearReactiveSystems();
        }
    }
}
