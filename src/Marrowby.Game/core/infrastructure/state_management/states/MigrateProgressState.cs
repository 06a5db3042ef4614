/*
 * Takes the loaded progress through a MigrationFeature in one synchronous pass, then enters
 * PrepareAssetsState.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.Migration;
using QuorrinKit.StateManagement;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>Runs the migration feature once over the loaded progress.</summary>
public class MigrateProgressState : IState, IEnter
{
    private readonly IGameStateMachine _gameStateMachine;
    private readonly ISystemFactory _systemFactory;

    public MigrateProgressState(IGameStateMachine gameStateMachine, ISystemFactory systemFactory)
    {
        _gameStateMachine = gameStateMachine;
        _systemFactory = systemFactory;
    }

    public virtual void Enter()
    {
        var migration = _systemFactory.Create<MigrationFeature>();
        // The four phases run in this order on one feature instance; nothing here catches, so a
        // phase that throws also skips the later ones and the state change.
        migration.Initialize();
        migration.Execute();
        migration.Cleanup();
        migration.TearDown();
        _gameStateMachine.Enter<PrepareAssetsState>();
    }
}
