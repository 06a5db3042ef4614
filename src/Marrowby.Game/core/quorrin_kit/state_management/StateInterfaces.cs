namespace QuorrinKit.StateManagement;

/// <summary>Marks a type as a state of a state machine.</summary>
public interface IState
{
}

public interface IEnter
{
    void Enter();
}

public interface IPayloadedEnter<TPayload>
{
    void Enter(TPayload payload);
}

public interface IPayloadedEnter<TPayload1, TPayload2>
{
    void Enter(TPayload1 payload1, TPayload2 payload2);
}

public interface IPayloadedEnter<TPayload1, TPayload2, TPayload3>
{
    void Enter(TPayload1 payload1, TPayload2 payload2, TPayload3 payload3);
}

public interface IExit
{
    void Exit();
}

/// <summary>A state whose exit waits for the end of the frame: transitions away from it are deferred to the late tick.</summary>
public interface IEndOfFrameExit : IExit
{
}

/// <summary>Called on every frame tick while the state is active.</summary>
public interface IExecutable
{
    void Execute();
}

/// <summary>Called on every physics step while the state is active.</summary>
public interface IFixedExecutable
{
    void FixedExecute();
}

/// <summary>Called late in every frame while the state is active.</summary>
public interface ILateExecutable
{
    void LateExecute();
}

public interface IStateMachine
{
    void Enter<TState>() where TState : class, IState;

    void Enter<TState, TPayload>(TPayload payload) where TState : class, IState, IPayloadedEnter<TPayload>;

    void Enter<TState, TPayload1, TPayload2>(TPayload1 payload1, TPayload2 payload2)
        where TState : class, IState, IPayloadedEnter<TPayload1, TPayload2>;

    void Enter<TState, TPayload1, TPayload2, TPayload3>(TPayload1 payload1, TPayload2 payload2, TPayload3 payload3)
        where TState : class, IState, IPayloadedEnter<TPayload1, TPayload2, TPayload3>;

    IState? GetCurrentState();

    event Action<IState>? OnStateEntered;

    event Action<IState>? OnStateExited;
}
