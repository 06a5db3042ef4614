using Code.UI.Windows;
using Code.UI.Debug;
using Code.Common.Extensions;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using QuorrinKit.Storage;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Debug.Services;

/// <summary>
/// Whether the developer's debug panel may be opened from the keyboard: with "--debug" on the command line or the
/// stored debug setting, never in a player's ordinary game.
/// </summary>
public interface IDebugPanelAccess
{
    bool IsDebugPanelEnabled();
}

public sealed class DebugPanelAccess : IDebugPanelAccess
{
    private readonly ISaveLoadService _saveLoadService;

    public DebugPanelAccess(ISaveLoadService saveLoadService) => _saveLoadService = saveLoadService;

    public bool IsDebugPanelEnabled() => LaunchOptions.Debug || _saveLoadService.Get<DebugSaveFile>()?.DebugPanelEnabled == true;
}

/// <summary>The keyboard's way into the interface: '/' opens the debug panel (when debugging is on), Escape goes back in "Main" and, over the plain gameplay screen, opens the settings.</summary>
public sealed class UiControlService : ITickable
{
    private const string MainLayer = "Main";

    private readonly IUiService _uiService;
    private readonly IInputDevice _input;
    private readonly IDebugPanelAccess _access;

    public UiControlService(IUiService uiService, IInputDevice input, IDebugPanelAccess access)
    {
        _uiService = uiService;
        _input = input;
        _access = access;
    }

    public void Tick()
    {
        TryOpenDebugWindow();
        TryCloseActiveWindow();
    }

    private void TryOpenDebugWindow()
    {
        if (!_input.IsKeyPressed(Key.Slash) || !_access.IsDebugPanelEnabled() || _uiService.IsWindowOpen<DebugWindow>())
            return;
        _uiService.OpenWindow<DebugWindow>(null, true, CancellationToken.None).ForgetNonFatal();
    }

    private void TryCloseActiveWindow()
    {
        if (!_input.IsKeyPressed(Key.Escape))
            return;
        // An overlay window (an ad, the usage-data question, the loading or error screen) covers everything and
        // answers only its own buttons: Escape leaves it and what lies under it alone (the settings would otherwise
        // open unseen under an ad). A fade that clears (or is clear) lets the pointer through and is no window to the
        // player. Over the defeat window Escape does nothing either: its config ignores going back, as only its
        // buttons bring the player back to life.
        if (ScreenCoverQuery.IsCovered(_uiService))
            return;
        // Over the plain gameplay screen (only the always-open windows in "Main") Escape opens the settings.
        var opened = _uiService.GetOpenedWindowsInLayer(MainLayer);
        if (opened.All(IsAlwaysOpen))
        {
            if (opened.Count > 0 && !_uiService.IsWindowOpen<SettingsWindow>())
                _uiService.OpenWindow<SettingsWindow>(null, true, CancellationToken.None).ForgetNonFatal();
            return;
        }
        _uiService.Back(MainLayer, CancellationToken.None).ForgetNonFatal();
    }

    private static bool IsAlwaysOpen(WindowBase window) =>
        window is HudWindow or WorldOverlayWindow or ScreenEffectWindow or QuestWindow;
}
