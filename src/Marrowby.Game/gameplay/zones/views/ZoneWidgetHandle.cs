using Code.Common.Extensions;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// The one world-overlay widget a zone view shows: opened at most once at a time, and a close asked for while it is
/// still opening is carried out as soon as the opening ends (the last wish wins, so a reopen asked for after that close
/// keeps it). A failed opening is reported to the caller and leaves the handle closed, ready to try again.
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
        if (IsOpening)
        {
            // Left and came back while it opened: it stays.
            _closeRequested = false;
            return;
        }
        if (Widget is not null)
            return;
        IsOpening = true;
        _closeRequested = false;
        T widget;
        try
        {
            var window = uiService.GetWindow<WorldOverlayWindow>()
                ?? throw new InvalidOperationException("The world-overlay window is not open.");
            var parent = root(window) ?? throw new InvalidOperationException($"The world-overlay window has no root for {typeof(T).Name}.");
            widget = await uiService.OpenWidget(guid, parent.Transform, true, setup, CancellationToken.None);
        }
        finally
        {
            IsOpening = false;
        }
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
