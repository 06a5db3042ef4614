/*
 * Fills a new assets service with what the interface needs to open its windows. For each window,
 * one call stores a template factory under the window's guid and files a config holding the same
 * guid under a shared label, so a reader of the label can get from config to template. Windows
 * without a template in UiTemplates get a bare root made here.
 */
using Code.UI;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.AssetManagement;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.Infrastructure.Content;

/// <summary>
/// The assets the boot serves: the window templates by guid and the window configs under their label, each window in
/// its layer.
/// </summary>
public static class BootContent
{
    public static AssetsService CreateAssets()
    {
        var assets = new AssetsService();
        Window(assets, Addresses.UI.LoadingWindow, UiLayers.Overlay, UiTemplates.Loading);
        Window(assets, Addresses.UI.FadeWindow, UiLayers.Overlay, UiTemplates.Fade);
        Window(assets, Addresses.UI.ErrorWindow, UiLayers.Overlay, UiTemplates.Error, requiresCursor: true, pausesGame: true);
        Window(assets, Addresses.UI.RateUsWindow, UiLayers.Main, UiTemplates.RateUs, requiresCursor: true, pausesGame: true);
        Window(assets, Addresses.UI.JoystickWindow, UiLayers.Input, UiTemplates.Joystick);
        // From here on the template is the generic method below, handed over as a factory and not
        // called by this method.
        Window(assets, Addresses.UI.HudWindow, UiLayers.Main, Empty<HudWindow>);
        Window(assets, Addresses.UI.WorldOverlayWindow, UiLayers.Main, Empty<WorldOverlayWindow>);
        Window(assets, Addresses.UI.ScreenEffectWindow, UiLayers.Main, Empty<ScreenEffectWindow>);
        Window(assets, Addresses.UI.QuestWindow, UiLayers.Main, Empty<QuestWindow>);
        Window(assets, Addresses.UI.DefeatWindow, UiLayers.Main, Empty<DefeatWindow>, requiresCursor: true, pausesGame: true);
        Window(assets, Addresses.UI.SettingsWindow, UiLayers.Main, Empty<SettingsWindow>, requiresCursor: true, pausesGame: true);
        Window(assets, Addresses.UI.DebugWindowPrefab, UiLayers.Overlay, Empty<DebugWindow>, requiresCursor: true);
        Window(assets, Addresses.UI.CreateDebugBookmarkWindow, UiLayers.Overlay, Empty<CreateDebugBookmarkWindow>, requiresCursor: true);
        return assets;
    }

    /// <summary>
    /// Both flags default to false, so a call names only what it turns on: the debug window asks
    /// for the cursor without pausing, and the loading window asks for neither.
    /// </summary>
    private static void Window(AssetsService assets, string guid, string layer, Func<SceneObject> template, bool requiresCursor = false, bool pausesGame = false)
    {
        assets.Register(guid, template);
        assets.Label(UiAddressableLabels.WindowConfigs, WindowConfig.CreateForTest(guid, layer, requiresCursor: requiresCursor, pausesGame: pausesGame));
    }

    private static SceneObject Empty<T>() where T : WindowBase
    {
        var root = UiNode.CreateDetached(typeof(T).Name).Stretch().SceneObject;
        // The canvas goes on first, so it is already on the object when the window component is
        // added.
        root.AddComponent<Canvas>();
        root.AddComponent<T>();
        return root;
    }
}
