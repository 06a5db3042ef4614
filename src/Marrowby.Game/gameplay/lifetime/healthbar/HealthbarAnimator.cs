/*
 * Turns the damage and heal notifications of ILifetimeQuery into at most one health bar per unit.
 * A notification passes ShouldOpenWidget, then Open asks the UI service for the widget, and the
 * widget's close callback clears the reference so that a later hit can open another. Construct
 * must supply the services before anything happens; handlers are attached only while the component
 * is active.
 */
using Code.Common.Extensions;
using Code.Gameplay.Lifetime.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.World;
using Code.UI.Windows;
using QuorrinKit.UI.UiManagement;
using QuorrinKit.UI.UiManagement.Services;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Lifetime.Healthbar.Behaviours;

/// <summary>
/// On a unit's view: opens the unit's health bar on the overlay when it is hurt, or healed without reaching full health,
/// while it is alive and no bar of its own is open or opening. The bar itself decides when it fades out.
/// </summary>
public sealed class HealthbarAnimator : EntityDependant
{
    public WidgetConfig? widgetConfig;
    public Transform? pivot;

    private HealthbarWidget? _widget;
    /// <summary>
    /// Covers the wait in Open, when _widget is not set yet; a second hit in that time would
    /// otherwise open a second bar.
    /// </summary>
    private bool _isOpening;
    private IUiService? _uiService;
    private ILifetimeQuery? _lifetimeQuery;
    /// <summary>
    /// Keeps Construct and OnEnable from attaching the handlers twice, whichever runs first.
    /// </summary>
    private bool _subscribed;

    public void Construct(IUiService uiService, ILifetimeQuery lifetimeQuery)
    {
        _uiService = uiService;
        _lifetimeQuery = lifetimeQuery;
        Subscribe();
    }

    public HealthbarWidget? Widget => _widget;

    public bool IsOpening => _isOpening;

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (_subscribed && _lifetimeQuery is not null)
        {
            _lifetimeQuery.OnEntityDamaged -= HandleDamaged;
            _lifetimeQuery.OnEntityHealed -= HandleHealed;
        }
        _subscribed = false;
        base.OnDisable();
    }

    private void Subscribe()
    {
        if (_subscribed || _lifetimeQuery is null || !IsActiveAndEnabled)
            return;
        _lifetimeQuery.OnEntityDamaged += HandleDamaged;
        _lifetimeQuery.OnEntityHealed += HandleHealed;
        _subscribed = true;
    }

    /// <summary>
    /// Gives -1 while there is no entity or it has no id; ShouldOpenWidget refuses negative ids.
    /// </summary>
    private int OwnId => Entity is { hasId: true } entity ? entity.Id : -1;

    private bool ShouldOpenWidget(int entityId)
    {
        var own = OwnId;
        if (own < 0 || entityId != own || _isOpening || _lifetimeQuery is null)
            return false;
        // A destroyed widget counts as closed, even if its close callback never cleared the
        // reference.
        if (_widget is not null && !_widget.IsDestroyed)
            return false;
        return _lifetimeQuery.IsAlive(own);
    }

    private void HandleDamaged(int entityId, float damage)
    {
        if (ShouldOpenWidget(entityId))
            Open(damage).ForgetNonFatal();
    }

    private void HandleHealed(int entityId, float value)
    {
        // Healing from 80 to 90 of 100 opens a bar, from 80 to 100 does not. The query is known to
        // be non-null here because ShouldOpenWidget has checked it.
        if (ShouldOpenWidget(entityId) && !_lifetimeQuery!.IsFullHealth(entityId))
            Open(0f).ForgetNonFatal();
    }

    private async Task Open(float initialDamage)
    {
        // Set before the first await, so it already holds when the next notification arrives.
        _isOpening = true;
        try
        {
            var window = _uiService!.GetWindow<WorldOverlayWindow>() ?? throw new InvalidOperationException("The world-overlay window is not open.");
            var root = window.HealthbarsRoot ?? throw new InvalidOperationException("The world-overlay window has no health bar root.");
            // Read once before the wait, so the bar is set up for the unit that was hurt.
            var id = OwnId;
            _widget = await _uiService.OpenWidget<HealthbarWidget>(widgetConfig?.Guid ?? string.Empty, root.Transform, false, widget =>
            {
                widget.Setup(id, HandleWidgetClosed, pivot ?? Transform);
                widget.SetInitialDamage(initialDamage);
            }, CancellationToken.None);
        }
        finally
        {
            // A failed opening must not leave the unit without a bar for the rest of its life.
            _isOpening = false;
        }
    }

    private void HandleWidgetClosed() => _widget = null;
}
