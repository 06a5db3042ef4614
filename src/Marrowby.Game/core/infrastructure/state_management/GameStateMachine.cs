using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using QuorrinKit.StateManagement;
using QuorrinKit.StateManagement.Factories;

namespace Code.Infrastructure.StateManagement;

public interface IGameStateMachine : IStateMachine
{
    void RebootGame();
}

/// <summary>The game's top-level state machine: start-up, gameplay, reboot and the error screen.</summary>
public sealed class GameStateMachine : StateMachine, IGameStateMachine, IErrorStateSwitch
{
    public GameStateMachine(IStateFactory stateFactory) : base(stateFactory)
    {
    }

    public override string Name => "GameStateMachine";

    protected override bool DebugLogsEnabled => true;

    public void RebootGame() => Enter<RebootAppState>();

    /// <summary>The first fatal exception's way into the error screen.</summary>
    public void EnterErrorState() => Enter<ErrorHappenedState>();
}
