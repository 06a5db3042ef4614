using CorvantisSpace.Desktop;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Buttons;
using QuorrinKit.UI.UiManagement.Elements.Windows;

namespace Code.UI.Settings;

/// <summary>
/// The "Share usage data" switch: the answer to the first start's usage-data question, changed here without touching
/// anything else the data folder holds.
/// </summary>
public sealed class UsageDataSettingWidget : WidgetBase
{
    public Button? button;
    public List<SceneObject> onStateObjects = new();
    public List<SceneObject> offStateObjects = new();

    private PublishingStartup? _publishing;

    /// <param name="publishing">The publishing layer; without it (a window shown on its own) the switch stays off.</param>
    public void Construct(PublishingStartup? publishing = null) => _publishing = publishing;

    private DesktopPlatformBridge? Bridge => _publishing?.Bridge;

    /// <summary>Whether usage data is kept: only after the player said yes.</summary>
    public bool IsSharing => Bridge?.StoredConsent == true;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        if (button is not null)
            button.OnClicked += HandleClicked;
        if (Bridge is { } bridge)
            bridge.ConsentChanged += HandleConsentChanged;
        Setup();
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (button is not null)
            button.OnClicked -= HandleClicked;
        if (Bridge is { } bridge)
            bridge.ConsentChanged -= HandleConsentChanged;
        return Task.CompletedTask;
    }

    private void Setup()
    {
        var sharing = IsSharing;
        foreach (var o in onStateObjects)
            o.SetActive(sharing);
        foreach (var o in offStateObjects)
            o.SetActive(!sharing);
    }

    private void HandleClicked() => Bridge?.ChangeConsent(!IsSharing);

    private void HandleConsentChanged(bool sharing) => Setup();
}
