using Code.Infrastructure.ErrorHandler;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Engine;
using QuorrinKit.StateManagement;
using QuorrinKit.StateManagement.Factories;

namespace Code.Infrastructure.StateManagement;

public interface IGameStateMachine : IStateMachine
{
    void RebootGame();
}

/// <summary>
/// The game's top-level state machine: start-up, gameplay, reboot and the error screen. The error state is final:
/// once it is asked for, no other state is entered for the rest of the run, so a start-up step still under way (the
/// scene's load, the gameplay windows' opening, a reboot's close) cannot carry the game on into play under the error
/// window, and a later request in the frame cannot replace the error state's deferred entry.
/// </summary>
public sealed class GameStateMachine : StateMachine, IGameStateMachine, IErrorStateSwitch
{
    private bool _errorAskedFor;

    public GameStateMachine(IStateFactory stateFactory) : base(stateFactory)
    {
    }

    public override string Name => "GameStateMachine";

    protected override bool DebugLogsEnabled => true;

    public void RebootGame() => Enter<RebootAppState>();

    /// <summary>The first fatal exception's way into the error screen.</summary>
    public void EnterErrorState()
    {
        _errorAskedFor = true;
        Enter<ErrorHappenedState>();
    }

    protected override bool RefusesTransitionTo(Type target)
    {
        if (target == typeof(ErrorHappenedState) || !(_errorAskedFor || GetCurrentState() is ErrorHappenedState))
            return false;
        EngineLog.Log("<color=green>" + Name + "</color> stays in <color=cyan>ErrorHappenedState</color>: " + target.Name + " is not entered");
        return true;
    }
}
