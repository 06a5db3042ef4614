using Code.Common.Extensions;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// The one world-overlay widget a zone view shows: opened at most once at a time, and an opening asked for while one is
/// under way is ignored. A close asked for while it is still opening is carried out as soon as the opening ends, so a
/// leave and a re-enter within one opening end with the widget closed. A failed opening is logged by the caller and
/// leaves the opening mark set: that view opens no further widget.
/// </summary>
public sealed class ZoneWidgetHandle<T> where T : WidgetBase
{
    private readonly bool _closeWithAnimation;
    private bool _closeRequested;

    public ZoneWidgetHandle(bool closeWithAnimation) => _closeWithAnimation = closeWithAnimation;

    public T? Widget { get; private set; }

    public bool IsOpening { get; private set; }

    public bool IsOpenOrOpening => IsOpening || Widget is not null;

    /// <summary>Opens the widget under a root of the world-overlay window unless it is open or opening.</summary>
    public async Task Open(IUiService uiService, string guid, Func<WorldOverlayWindow, RectTransform?> root, Action<T> setup)
    {
        if (IsOpenOrOpening)
            return;
        IsOpening = true;
        _closeRequested = false;
        var window = uiService.GetWindow<WorldOverlayWindow>()
            ?? throw new InvalidOperationException("The world-overlay window is not open.");
        var parent = root(window) ?? throw new InvalidOperationException($"The world-overlay window has no root for {typeof(T).Name}.");
        var widget = await uiService.OpenWidget(guid, parent.Transform, true, setup, CancellationToken.None);
        IsOpening = false;
        if (_closeRequested)
        {
            _closeRequested = false;
            await uiService.CloseWidget(widget, false, CancellationToken.None);
            return;
        }
        Widget = widget;
    }

    /// <summary>Closes the open widget without waiting, or asks the opening under way to close what it opens.</summary>
    public void Close(IUiService? uiService)
    {
        if (IsOpening)
        {
            _closeRequested = true;
            return;
        }
        var widget = Widget;
        Widget = null;
        if (widget is null || uiService is null || EngineObject.IsNullOrDestroyed(widget) || !widget.IsOpen)
            return;
        uiService.CloseWidget(widget, _closeWithAnimation, CancellationToken.None).ForgetNonFatal();
    }
}
