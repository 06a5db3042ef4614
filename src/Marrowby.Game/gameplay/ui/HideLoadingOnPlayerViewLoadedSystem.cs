using Code.Common.Extensions;
using Code.Infrastructure.UiManagement.Services;
using Code.UI.Windows;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Tasks;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.UI;

/// <summary>
/// Once the player's view exists the loading bar jumps to full and the loading window closes half a second of game
/// time later, after the fallback camera that drew the interface until then has been switched off.
/// </summary>
public sealed class HideLoadingOnPlayerViewLoadedSystem : IExecuteSystem
{
    private const float HideDelaySeconds = 0.5f;

    private readonly IGroup<GameEntity> _playersWithView;
    private readonly IUiService _uiService;
    private readonly IFallbackBaseCameraService _fallbackBaseCameraService;

    public HideLoadingOnPlayerViewLoadedSystem(GameContext gameContext, IUiService uiService, IFallbackBaseCameraService fallbackBaseCameraService)
    {
        _playersWithView = gameContext.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.View, GameMatcher.ViewChanged));
        _uiService = uiService;
        _fallbackBaseCameraService = fallbackBaseCameraService;
    }

    public void Execute()
    {
        foreach (var _ in _playersWithView)
        {
            if (_uiService.IsWindowOpen<LoadingWindow>())
                HideLoading().ForgetNonFatal();
        }
    }

    private async Task HideLoading()
    {
        _uiService.GetWindow<LoadingWindow>()?.SetProgress(1f);
        await GameTask.Delay(HideDelaySeconds);
        _fallbackBaseCameraService.DisableCamera();
        _uiService.CloseWindow<LoadingWindow>(true, CancellationToken.None).ForgetNonFatal();
    }
}
