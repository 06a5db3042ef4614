using Code.Infrastructure.UiManagement.Services;
using Code.UI.Windows;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Tasks;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.UI.Systems;

/// <summary>
/// Fills the loading bar and, half a second later, switches the fallback camera off and closes the loading window,
/// once the gameplay shows (the first frame of the gameplay while the player character is not built yet).
/// </summary>
public sealed class HideLoadingOnPlayerViewLoadedSystem : IExecuteSystem
{
    public const float HideDelaySeconds = 0.5f;

    private readonly IUiService _uiService;
    private readonly IFallbackBaseCameraService _fallbackBaseCameraService;
    private bool _hidden;

    public HideLoadingOnPlayerViewLoadedSystem(IUiService uiService, IFallbackBaseCameraService fallbackBaseCameraService)
    {
        _uiService = uiService;
        _fallbackBaseCameraService = fallbackBaseCameraService;
    }

    public void Execute()
    {
        if (_hidden || !_uiService.IsWindowOpen<LoadingWindow>())
            return;
        _hidden = true;
        HideLoading().Forget();
    }

    private async Task HideLoading()
    {
        _uiService.GetWindow<LoadingWindow>()?.SetProgress(1f);
        await GameTask.Delay(HideDelaySeconds);
        _fallbackBaseCameraService.DisableCamera();
        await _uiService.CloseWindow<LoadingWindow>(true, CancellationToken.None);
    }
}
