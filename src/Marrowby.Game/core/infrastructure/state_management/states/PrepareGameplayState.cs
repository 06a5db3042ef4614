/*
 * Opens the five gameplay windows, moves the loading bar on and enters GameplayState. Enter does
 * not wait for this: Prepare runs up to its first unfinished await, then Enter logs the load time
 * and returns, so that line can come before the windows are open.
 */
using Marrowby.Platform.Tasks;
using Code.UI.Joystick;
using Code.UI.Windows;
using CorvantisSpace;
using QuorrinKit.StateManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Infrastructure.StateManagement.States;

/// <summary>Opens the gameplay windows together and, once the slowest is open, enters <see cref="GameplayState"/>.</summary>
public class PrepareGameplayState : IState, IEnter
{
    public const float LoadingProgressAfterWindows = 0.66f;

    private readonly IGameStateMachine _gameStateMachine;
    private readonly IUiService _uiService;

    public PrepareGameplayState(IGameStateMachine gameStateMachine, IUiService uiService)
    {
        _gameStateMachine = gameStateMachine;
        _uiService = uiService;
    }

    public virtual void Enter()
    {
        Prepare().Forget();
        Corvantis.LogGameLoadTime();
    }

    private async Task Prepare()
    {
        // All five openings are started before any is awaited, so the wait lasts as long as the
        // slowest one and not as long as their sum.
        var joystick = _uiService.OpenWindow<JoystickWindow>(null, true, CancellationToken.None);
        var worldOverlay = _uiService.OpenWindow<WorldOverlayWindow>(null, true, CancellationToken.None);
        var screenEffect = _uiService.OpenWindow<ScreenEffectWindow>(null, true, CancellationToken.None);
        var hud = _uiService.OpenWindow<HudWindow>(null, true, CancellationToken.None);
        var fade = _uiService.OpenWindow<FadeWindow>(null, true, CancellationToken.None);
        // If one opening fails, this throws once all five have ended, and GameplayState is not
        // entered.
        await Task.WhenAll(joystick, worldOverlay, screenEffect, hud, fade);

        _uiService.GetWindow<LoadingWindow>()?.SetProgress(LoadingProgressAfterWindows);
        _gameStateMachine.Enter<GameplayState>();
    }
}
