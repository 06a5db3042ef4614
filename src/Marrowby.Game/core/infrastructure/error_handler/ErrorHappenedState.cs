/*
 * On entry, starts opening the error window without waiting for it and fills it with text from the
 * log guard's ring.
 */
using Code.UI.Windows;
using Marrowby.Platform.Tasks;
using QuorrinKit.StateManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Infrastructure.ErrorHandler;

/// <summary>Where the game stays after the first fatal exception: the error window with the newest log entries.</summary>
public class ErrorHappenedState : IState, IEnter
{
    public const int RecentEntriesShown = 100;

    private readonly IUiService _uiService;
    private readonly ILogGuardService _logGuardService;

    public ErrorHappenedState(IUiService uiService, ILogGuardService logGuardService)
    {
        _uiService = uiService;
        _logGuardService = logGuardService;
    }

    public virtual void Enter() => OpenErrorWindow().Forget();

    /// <summary>
    /// The log text is read inside the setup callback, so it reflects the ring at the moment that
    /// callback runs. With CancellationToken.None the opening cannot be cancelled from here.
    /// </summary>
    private async Task OpenErrorWindow() =>
        await _uiService.OpenWindow<ErrorWindow>(window => window.Setup(_logGuardService.GetRecentAsString(RecentEntriesShown)), true, CancellationToken.None);
}
