using Code.Common.Extensions;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Input;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.Debug.Services;

/// <summary>
/// The interface's keys during play: Escape goes back in the "Main" layer, closing its top window; when that window
/// ignores the back key (the always-open gameplay windows), Escape opens the settings instead.
/// </summary>
public sealed class UiControlService : ITickable
{
    private readonly IInputDevice _input;
    private readonly IUiService _uiService;
    private readonly IWindowLayers _layers;
    private readonly IUiDefinitionService _definitions;

    public UiControlService(IInputDevice input, IUiService uiService, IWindowLayers layers, IUiDefinitionService definitions)
    {
        _input = input;
        _uiService = uiService;
        _layers = layers;
        _definitions = definitions;
    }

    public void Tick()
    {
        if (!_input.IsKeyPressed(Key.Escape))
            return;
        var top = _layers.GetTop(UiLayers.Main);
        if (top is not null && !_definitions.GetWindowConfig(top.ConfigGuid).IgnoreBack)
        {
            _uiService.Back(UiLayers.Main).ForgetNonFatal();
            return;
        }
        if (!_uiService.IsWindowOpen<SettingsWindow>())
            _uiService.OpenWindow<SettingsWindow>(null, true).ForgetNonFatal();
    }
}
