/*
 * Tears the interface down for a restart of the game, then leaves through CleanupAllContextsState
 * towards BootstrapState; Enter only starts this work and returns.
 */
using Marrowby.Platform.Tasks;
using QuorrinKit.StateManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>Closes every window, forgets the window definitions and hands over to the cleanup of all contexts.</summary>
public class RebootAppState : IState, IEnter
{
    private readonly IGameStateMachine _gameStateMachine;
    private readonly IUiService _uiService;
    private readonly IUiDefinitionService _uiDefinitionService;

    public RebootAppState(IGameStateMachine gameStateMachine, IUiService uiService, IUiDefinitionService uiDefinitionService)
    {
        _gameStateMachine = gameStateMachine;
        _uiService = uiService;
        _uiDefinitionService = uiDefinitionService;
    }

    public virtual void Enter() => Reboot().Forget();

    private async Task Reboot()
    {
        // Closing is awaited before the definitions are cleared; if it throws, neither the
        // clearing nor the state change happens.
        await _uiService.CloseAllWindows(false, CancellationToken.None);
        _uiDefinitionService.ClearAllDefinitions();
        // The restart travels as a callback: BootstrapState is entered when
        // CleanupAllContextsState invokes it, not here.
        _gameStateMachine.Enter<CleanupAllContextsState, Action>(() => _gameStateMachine.Enter<BootstrapState>());
    }
}
