using Code.Infrastructure.StateManagement;
using Code.Infrastructure.StateManagement.States;
using Marrowby.Platform.Injection;

namespace Code.Infrastructure;

/// <summary>
/// Starts the game: the project-wide container's first initializable service after the one that hears asynchronous
/// failures enters the bootstrap state.
/// </summary>
public sealed class EntryPoint : IInitializable
{
    private readonly IGameStateMachine _gameStateMachine;

    public EntryPoint(IGameStateMachine gameStateMachine)
    {
        _gameStateMachine = gameStateMachine;
    }

    public void Initialize() => _gameStateMachine.Enter<BootstrapState>();
}
