/*
 * Opens a damage number widget for each damage event that carries the id of this view's entity.
 * Listening needs both the services from Construct and an active, enabled component, and either
 * may come last, so Construct and OnEnable both try to subscribe. The _subscribed flag keeps that
 * to one handler, and OnDisable removes it.
 */
using Code.Common.Extensions;
using Code.Gameplay.Lifetime.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Code.UI.Widgets;
using Code.UI.Windows;
using Marrowby.Platform.Engine;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.Gameplay.Combat.Behaviours;

/// <summary>
/// On a unit's view: a floating number over <see cref="pivot"/> for every hit the unit takes while the view is enabled.
/// </summary>
public sealed class DamageNumbersAnimator : EntityDependant
{
    public Transform? pivot;

    private IUiService _ui = null!;
    private ILifetimeQuery _lifetime = null!;
    private bool _subscribed;

    public void Construct(IUiService ui, ILifetimeQuery lifetime)
    {
        _ui = ui;
        _lifetime = lifetime;
        Subscribe();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        if (_subscribed)
            _lifetime.OnEntityDamaged -= OnEntityDamaged;
        _subscribed = false;
        base.OnDisable();
    }

    private void Subscribe()
    {
        // OnEnable can run before Construct, when _lifetime is still null despite its declared
        // type.
        if (_subscribed || _lifetime is null || !IsActiveAndEnabled)
            return;
        _lifetime!.OnEntityDamaged += OnEntityDamaged;
        _subscribed = true;
    }

    private void OnEntityDamaged(int entityId, float value)
    {
        // The event reports damaged entities by id, so other units' hits are filtered out here, as
        // are hits while this view has no entity or its entity has no Id.
        if (Entity is { hasId: true } entity && entity.Id == entityId)
            Open(value).ForgetNonFatal();
    }

    private async Task Open(float damage)
    {
        // As the method is async, this exception ends up in the returned task, not in the code
        // that raised the event.
        var window = _ui.GetWindow<WorldOverlayWindow>() ?? throw new InvalidOperationException("The world-overlay window is not open.");
        await _ui.OpenWidget<DamageNumbersWidget>(Addresses.UI.DamageNumbersWidget, window.DamageNumbersRoot, true,
            widget => widget.Setup(damage, pivot ?? Transform), CancellationToken.None);
    }
}
