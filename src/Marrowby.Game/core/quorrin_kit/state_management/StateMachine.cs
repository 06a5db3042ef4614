/*
 * Runs one active state at a time and forwards the frame, physics and late ticks to it when it
 * implements the matching interface. Each Enter overload wraps its switch in a closure, which runs
 * at once or waits in a single pending slot until LateTick. A switch exits the old state, fetches
 * or creates the new one, calls its Enter and then raises the entered event. Subclasses supply the
 * name and may override creation, caching, logging and refusal.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.StateManagement.Factories;

namespace QuorrinKit.StateManagement;

/// <summary>
/// A state machine over cached states. A transition away from an end-of-frame-exit state waits for the end of the
/// frame's late tick (the last request of a frame wins); every other transition runs at once, on the caller's stack.
/// Nothing here is guarded: a failing state operation propagates to the caller.
/// </summary>
public abstract class StateMachine : IStateMachine, ITickable, IFixedTickable, ILateTickable, IDisposable
{
    /// <summary>
    /// Keyed by the requested type, not the instance's run-time type; entries live until Dispose.
    /// </summary>
    private readonly Dictionary<Type, IState> _createdStates = new();
    private IState? _activeState;
    /// <summary>
    /// A single slot, so a later request overwrites an earlier one: asking for B and then C in one
    /// frame enters only C.
    /// </summary>
    private Action? _pendingTransition;

    protected StateMachine(IStateFactory stateFactory)
    {
        StateFactory = stateFactory;
    }

    protected IStateFactory StateFactory { get; }

    public event Action<IState>? OnStateEntered;

    public event Action<IState>? OnStateExited;

    public abstract string Name { get; }

    protected virtual bool DebugLogsEnabled => false;

    protected virtual bool UseStateCaching => true;

    public void Enter<TState>() where TState : class, IState
    {
        if (RefusesTransitionTo(typeof(TState)))
            return;
        // Asking for the state already active means staying in it, so a waiting departure is
        // cancelled: with A active and B pending, Enter of A drops B and A is neither exited nor
        // re-entered.
        if (_activeState is TState)
        {
            _pendingTransition = null;
            return;
        }

        PerformOrDeferTransition(() =>
        {
            var state = ChangeActiveStateTo<TState>();
            if (state is IEnter enter)
                enter.Enter();
            RaiseEntered();
        });
    }

    /// <summary>
    /// There is no check for the state already being active, so entering it again exits it and
    /// enters it with the new payload. The payload is held by the closure until the switch runs.
    /// </summary>
    public void Enter<TState, TPayload>(TPayload payload) where TState : class, IState, IPayloadedEnter<TPayload>
    {
        if (RefusesTransitionTo(typeof(TState)))
            return;
        PerformOrDeferTransition(() =>
        {
            var state = ChangeActiveStateTo<TState>();
            if (state is IPayloadedEnter<TPayload> enter)
                enter.Enter(payload);
            RaiseEntered();
        });
    }

    public void Enter<TState, TPayload1, TPayload2>(TPayload1 payload1, TPayload2 payload2)
        where TState : class, IState, IPayloadedEnter<TPayload1, TPayload2>
    {
        if (RefusesTransitionTo(typeof(TState)))
            return;
        PerformOrDeferTransition(() =>
        {
            var state = ChangeActiveStateTo<TState>();
            if (state is IPayloadedEnter<TPayload1, TPayload2> enter)
                enter.Enter(payload1, payload2);
            RaiseEntered();
        });
    }

    public void Enter<TState, TPayload1, TPayload2, TPayload3>(TPayload1 payload1, TPayload2 payload2, TPayload3 payload3)
        where TState : class, IState, IPayloadedEnter<TPayload1, TPayload2, TPayload3>
    {
        if (RefusesTransitionTo(typeof(TState)))
            return;
        PerformOrDeferTransition(() =>
        {
            var state = ChangeActiveStateTo<TState>();
            if (state is IPayloadedEnter<TPayload1, TPayload2, TPayload3> enter)
                enter.Enter(payload1, payload2, payload3);
            RaiseEntered();
        });
    }

    public IState? GetCurrentState() => _activeState;

    public void Tick()
    {
        if (_activeState is IExecutable executable)
            executable.Execute();
    }

    public void FixedTick()
    {
        if (_activeState is IFixedExecutable executable)
            executable.FixedExecute();
    }

    public void LateTick()
    {
        // Runs before the pending switch, so a transition requested from LateExecute is still
        // carried out in this same call.
        if (_activeState is ILateExecutable executable)
            executable.LateExecute();

        if (_pendingTransition is { } transition)
        {
            // Cleared before the call, so a request that the transition itself defers is kept for
            // the next late tick and not wiped afterwards.
            _pendingTransition = null;
            transition();
        }
    }

    public virtual void Dispose()
    {
        // Dropped first so that no waiting switch outlives the machine; the active state still
        // gets its normal exit and event.
        _pendingTransition = null;
        ExitActiveState();
        _createdStates.Clear();
        if (DebugLogsEnabled)
            EngineLog.Log("<color=green>" + Name + "</color> disposed");
    }

    /// <summary>
    /// Whether a requested transition to <paramref name="target"/> is refused before anything else happens: the active
    /// state, a pending transition and the cache stay as they are. None is refused here.
    /// </summary>
    protected virtual bool RefusesTransitionTo(Type target) => false;

    /// <summary>
    /// With caching on, this is called only for a type's first entry; with caching off, for every
    /// entry.
    /// </summary>
    protected virtual IState CreateState<TState>() where TState : class, IState => StateFactory.Create<TState>();

    private void PerformOrDeferTransition(Action transition)
    {
        if (_activeState is IEndOfFrameExit)
            _pendingTransition = transition;
        else
            transition();
    }

    private void RaiseEntered()
    {
        // The state active now: a nested transition from inside Enter reports the later state.
        if (_activeState is { } active)
            OnStateEntered?.Invoke(active);
    }

    private IState ChangeActiveStateTo<TState>() where TState : class, IState
    {
        // The old state leaves before the new one is looked up or built, so a new state's
        // constructor runs while GetCurrentState returns null.
        ExitActiveState();
        if (UseStateCaching && _createdStates.TryGetValue(typeof(TState), out var cached))
        {
            // A cached state is the same instance as on its last visit, so its fields keep their
            // values unless its own Enter or Exit resets them.
            _activeState = cached;
        }
        else
        {
            var created = CreateState<TState>();
            _activeState = created;
            if (UseStateCaching)
                _createdStates[typeof(TState)] = created;
        }

        StartupTimeline.Mark(typeof(TState).Name);
        if (DebugLogsEnabled)
            EngineLog.Log("<color=green>" + Name + "</color> switched to <color=cyan>" + typeof(TState).Name + "</color> state");
        return _activeState;
    }

    private void ExitActiveState()
    {
        if (_activeState is not { } active)
            return;
        if (active is IExit exit)
            exit.Exit();
        OnStateExited?.Invoke(active);
        // Cleared last, so Exit and the exited listeners still see the leaving state as current.
        _activeState = null;
    }
}
