/*
 * Wraps one system so that its four life-cycle steps can be timed without changing the system
 * itself. ProfilingFeature adds such a wrapper in place of each system it is given; a step then
 * runs between two Stopwatch readings and the difference goes to SystemProfilingRecorder. While
 * profiling is switched off, the step runs directly with no clock reading. The constructor works
 * out which steps the system has, so a call needs only a null test.
 */
using System.Diagnostics;
using Marrowby.Platform.Ecs;

namespace Code.Infrastructure.Profiling;

/// <summary>
/// Times each step of the system it wraps and hands the timing to the recorder under the system's short type name.
/// Steps the wrapped system lacks do nothing. Reactive activation, deactivation and clearing pass through, so a
/// wrapped reactive system (or feature) still stops collecting when its owner is torn down.
/// </summary>
public sealed class ProfiledSystem : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem, IReactiveSystem
{
    /// <summary>
    /// The recorder groups timings by this name and the phase, so wrapped systems that share a
    /// short type name are summed into one row.
    /// </summary>
    private readonly string _systemName;
    private readonly ISystem _system;
    private readonly IInitializeSystem? _initializeSystem;
    private readonly IExecuteSystem? _executeSystem;
    private readonly ICleanupSystem? _cleanupSystem;
    private readonly ITearDownSystem? _tearDownSystem;
    private readonly SystemProfilingRecorder _recorder;

    public ProfiledSystem(ISystem system)
        : this(system, SystemProfilingRecorder.Instance)
    {
    }

    public ProfiledSystem(ISystem system, SystemProfilingRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(system);
        _system = system;
        _systemName = system.GetType().Name;
        // A cast gives null when the system lacks the interface, which makes the matching step
        // method return at once.
        _initializeSystem = system as IInitializeSystem;
        _executeSystem = system as IExecuteSystem;
        _cleanupSystem = system as ICleanupSystem;
        _tearDownSystem = system as ITearDownSystem;
        _recorder = recorder;
    }

    /// <summary>The system being timed.</summary>
    public ISystem System => _system;

    public void Initialize()
    {
        if (_initializeSystem is null)
            return;
        if (!SystemProfilingRecorder.Enabled)
        {
            _initializeSystem.Initialize();
            return;
        }

        var start = Stopwatch.GetTimestamp();
        _initializeSystem.Initialize();
        _recorder.Record(_systemName, ProfilePhase.Initialize, Stopwatch.GetTimestamp() - start);
    }

    public void Execute()
    {
        if (_executeSystem is null)
            return;
        // The switch is read on every call, so profiling can be turned on or off while the system
        // is in use.
        if (!SystemProfilingRecorder.Enabled)
        {
            _executeSystem.Execute();
            return;
        }

        var start = Stopwatch.GetTimestamp();
        _executeSystem.Execute();
        // Reached only when the step returns normally: an exception goes on to the caller and that
        // call is not recorded.
        _recorder.Record(_systemName, ProfilePhase.Execute, Stopwatch.GetTimestamp() - start);
    }

    public void Cleanup()
    {
        if (_cleanupSystem is null)
            return;
        if (!SystemProfilingRecorder.Enabled)
        {
            _cleanupSystem.Cleanup();
            return;
        }

        var start = Stopwatch.GetTimestamp();
        _cleanupSystem.Cleanup();
        _recorder.Record(_systemName, ProfilePhase.Cleanup, Stopwatch.GetTimestamp() - start);
    }

    public void TearDown()
    {
        if (_tearDownSystem is null)
            return;
        if (!SystemProfilingRecorder.Enabled)
        {
            _tearDownSystem.TearDown();
            return;
        }

        var start = Stopwatch.GetTimestamp();
        _tearDownSystem.TearDown();
        _recorder.Record(_systemName, ProfilePhase.TearDown, Stopwatch.GetTimestamp() - start);
    }

    /// <summary>
    /// The wrapper is an IReactiveSystem whatever it holds, so the real kind is tested here: a
    /// reactive system is activated itself, a Systems group activates its reactive systems, and for
    /// other systems nothing happens.
    /// </summary>
    public void Activate()
    {
        if (_system is IReactiveSystem reactive)
            reactive.Activate();
        else if (_system is Systems nested)
            nested.ActivateReactiveSystems();
    }

    public void Deactivate()
    {
        if (_system is IReactiveSystem reactive)
            reactive.Deactivate();
        else if (_system is Systems nested)
            nested.DeactivateReactiveSystems();
    }

    public void Clear()
    {
        if (_system is IReactiveSystem reactive)
            reactive.Clear();
        else if (_system is Systems nested)
            nested.ClearReactiveSystems();
    }
}
