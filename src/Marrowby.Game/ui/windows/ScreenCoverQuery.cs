using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Windows;

/// <summary>
/// Whether a full-window overlay (an ad, the usage-data question, the loading or error screen) covers the game, so
/// that what the player should watch (a camera pan to a new goal) waits until it has closed.
/// </summary>
public interface IScreenCoverQuery
{
    bool IsGameCovered();
}

public sealed class ScreenCoverQuery : IScreenCoverQuery
{
    public const string OverlayLayer = "Overlay";

    private readonly IUiService _uiService;

    public ScreenCoverQuery(IUiService uiService) => _uiService = uiService;

    public bool IsGameCovered() => IsCovered(_uiService);

    /// <summary>An overlay window is open; a fade that clears (or is clear) lets the pointer and the eye through and covers nothing.</summary>
    public static bool IsCovered(IUiService uiService) =>
        uiService.GetOpenedWindowsInLayer(OverlayLayer).Any(w => !IsClearFade(w));

    private static bool IsClearFade(WindowBase window) =>
        window is FadeWindow fade && fade.canvasGroup is { blocksRaycasts: false };
}
