/*
 * Draws a unit's health bar from lifetime queries and decides when it goes away. Setup names the
 * unit before opening; OnOpen reads its health, draws it and subscribes to damage, heal and death
 * events, and OnClose unsubscribes and forgets the unit. Events lead to ApplyHealth, which
 * redraws, or to Hide, which starts the fade; when the fade completes, CloseSelf runs the owner's
 * callback and asks the UI service to close the widget. HealthbarAnimation owns the bars and the
 * fade tween and knows nothing of units. The _active flag is true from a redraw until the next
 * fade starts, and the quiet-time countdown runs only then.
 */
using System.Globalization;
using Code.Common.Extensions;
using Code.Gameplay.Lifetime.Queries;
using Code.UI.Common;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;
using Marrowby.Platform.Ui;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.UI.UiManagement.Elements.Windows;
using QuorrinKit.UI.UiManagement.Services;

namespace Code.UI.World;

/// <summary>The main bar jumps to the new health; the ghost bar behind it follows after its delay; the whole bar fades out.</summary>
public sealed class HealthbarAnimation : Behaviour
{
    public ProgressBar? mainBar;
    public ProgressBar? ghostBar;
    public CanvasGroup? canvasGroup;
    public float hideDuration = 0.2f;

    private Tween? _hideTween;
    /// <summary>
    /// False until a value has been shown, so the first one places both bars directly instead of
    /// counting as a drop from 0 or from an earlier unit.
    /// </summary>
    private bool _initialized;
    private float _lastNormalized;

    public void SetHealth(float current, float max)
    {
        // Without a positive maximum there is no ratio to show, so the bars stay as they are.
        if (max <= 0f)
            return;
        SetNormalized(current / max);
    }

    public void SetNormalized(float value)
    {
        var v = Mathf.Clamp01(value);
        // Only a drop lets the ghost bar trail: going from 0.8 to 0.5 puts the main bar at 0.5
        // directly and gives the ghost bar 0.5 as a value to move to. A first, equal or higher
        // value places both bars directly, which also ends any trail still running.
        if (_initialized && v < _lastNormalized)
        {
            _lastNormalized = v;
            if (mainBar is not null) mainBar.DirectValue = v;
            if (ghostBar is not null) ghostBar.Value = v;
            return;
        }
        _lastNormalized = v;
        _initialized = true;
        if (mainBar is not null) mainBar.DirectValue = v;
        if (ghostBar is not null) ghostBar.DirectValue = v;
    }

    /// <summary>
    /// Seeds the health from before a hit. Because it also sets _initialized, a lower SetNormalized
    /// right after it is treated as a drop.
    /// </summary>
    public void SetPreviousNormalized(float value)
    {
        _initialized = true;
        _lastNormalized = Mathf.Clamp01(value);
        if (mainBar is not null) mainBar.DirectValue = _lastNormalized;
        if (ghostBar is not null) ghostBar.DirectValue = _lastNormalized;
    }

    /// <summary>
    /// Forgets the last value only; the bars keep what they show until the next value arrives.
    /// </summary>
    public void ResetState()
    {
        _initialized = false;
        _lastNormalized = 0f;
    }

    public void ShowImmediate() => SetOpacity(1f);

    public void HideImmediate() => SetOpacity(0f);

    public void Hide(Action? onComplete)
    {
        _hideTween?.Kill();
        var group = Group;
        // Fades from the current alpha, and ignores the time scale so that the fade also finishes
        // while the game is paused or slowed.
        _hideTween = Tweens.To(() => group.alpha, a => group.alpha = a, 0f, hideDuration)
            .SetEase(Ease.InSine)
            .SetIgnoreTimeScale()
            .OnComplete(() =>
            {
                // Cleared before the callback runs, so IsHiding is already false for whatever the
                // callback does.
                _hideTween = null;
                onComplete?.Invoke();
            });
    }

    public bool IsHiding => _hideTween is { IsActive: true };

    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    private void SetOpacity(float alpha)
    {
        // A fade still running would overwrite the new alpha on its next step.
        _hideTween?.Kill();
        _hideTween = null;
        Group.alpha = alpha;
    }

    protected override void OnDestroy() => _hideTween?.Kill();
}

/// <summary>A unit's health over its head while its health changes; it fades out after a quiet spell, at full health or on death.</summary>
public sealed class HealthbarWidget : WidgetBase
{
    public PivotFollower? pivotFollower;
    public HealthbarAnimation? healthbarAnimation;
    public Text? healthText;
    public bool showAsInteger = true;
    /// <summary>
    /// Time without damage or healing before the bar fades, counted down with the time service's
    /// delta.
    /// </summary>
    public float visibleDuration = 5f;

    private ILifetimeQuery? _lifetimeQuery;
    private ITimeService? _timeService;
    private IUiService? _uiService;
    private Transform? _pivot;
    private Action? _onClosedCallback;
    private int _entityId = -1;
    private float _hideTimer;
    private float _initialDamage;
    private bool _active;

    public void Construct(ILifetimeQuery lifetimeQuery, ITimeService timeService, IUiService uiService)
    {
        _lifetimeQuery = lifetimeQuery;
        _timeService = timeService;
        _uiService = uiService;
    }

    public int EntityId => _entityId;
    public bool IsActive => _active;
    public float HideTimer => _hideTimer;

    /// <summary>
    /// Only stores its arguments; call it before opening, since OnOpen reads them and OnClose
    /// clears them.
    /// </summary>
    public void Setup(int entityId, Action? onClosed, Transform? pivot)
    {
        _entityId = entityId;
        _onClosedCallback = onClosed;
        _pivot = pivot;
    }

    public void SetInitialDamage(float damage) => _initialDamage = damage;

    protected override Task OnOpen(CancellationToken cancellationToken)
    {
        pivotFollower?.Follow(_pivot);
        var hp = _lifetimeQuery!.GetCurrentHp(_entityId);
        var max = _lifetimeQuery.GetMaxHp(_entityId);
        healthbarAnimation?.ResetState();
        // With 60 of 100 health and an initial damage of 25, both bars start at 0.85, and
        // ApplyHealth below then drops the main bar to 0.6 with the ghost bar trailing. The
        // minimum keeps the start at or below full health.
        if (max > 0f && _initialDamage > 0f)
            healthbarAnimation?.SetPreviousNormalized(MathF.Min(hp + _initialDamage, max) / max);
        // Used for one opening only, so a reused widget does not replay an old hit.
        _initialDamage = 0f;
        ApplyHealth(hp, max);
        _hideTimer = visibleDuration;
        _lifetimeQuery.OnEntityDamaged += HandleDamaged;
        _lifetimeQuery.OnEntityHealed += HandleHealed;
        _lifetimeQuery.OnEntityDied += HandleDied;
        // A unit that died while its bar was being opened gets no death event any more: fade the bar out at once.
        if (!_lifetimeQuery.IsAlive(_entityId))
            Hide();
        return Task.CompletedTask;
    }

    protected override Task OnClose(CancellationToken cancellationToken)
    {
        if (_lifetimeQuery is not null)
        {
            _lifetimeQuery.OnEntityDamaged -= HandleDamaged;
            _lifetimeQuery.OnEntityHealed -= HandleHealed;
            _lifetimeQuery.OnEntityDied -= HandleDied;
        }
        pivotFollower?.StopFollowing();
        healthbarAnimation?.ResetState();
        _active = false;
        _entityId = -1;
        _pivot = null;
        // A close that did not come through CloseSelf drops the callback without running it.
        _onClosedCallback = null;
        return Task.CompletedTask;
    }

    protected override void OnUpdate()
    {
        if (!_active || !IsOpen)
            return;
        // Without a time service the timer stands still and the bar does not time out.
        _hideTimer -= _timeService?.DeltaTime ?? 0f;
        if (_hideTimer <= 0f)
            Hide();
    }

    private void ApplyHealth(float hp, float max)
    {
        // Reactivates a bar that is already fading: ShowImmediate kills the fade, and the
        // countdown runs again.
        _active = true;
        healthbarAnimation?.ShowImmediate();
        if (max > 0f)
            healthbarAnimation?.SetNormalized(hp / max);
        RefreshText(hp);
    }

    private void RefreshText(float hp)
    {
        if (healthText is null)
            return;
        if (hp < 0f)
            hp = 0f;
        // Rounding up shows 0.2 health as 1, so a unit with health left never reads 0. The other
        // format keeps at most one decimal, 12.34 as 12.3, with a dot in every locale.
        healthText.text = showAsInteger
            ? string.Format(CultureInfo.InvariantCulture, "{0}", (int)MathF.Ceiling(hp))
            : string.Format(CultureInfo.InvariantCulture, "{0:0.#}", hp);
    }

    private void HandleDamaged(int id, float value)
    {
        if (id != _entityId)
            return;
        // Health is read back from the query rather than computed from the event's value, so the
        // bar cannot drift from it.
        ApplyHealth(_lifetimeQuery!.GetCurrentHp(id), _lifetimeQuery.GetMaxHp(id));
        _hideTimer = visibleDuration;
    }

    private void HandleHealed(int id, float value)
    {
        if (id != _entityId)
            return;
        ApplyHealth(_lifetimeQuery!.GetCurrentHp(id), _lifetimeQuery.GetMaxHp(id));
        // Must follow ApplyHealth, which sets _active; otherwise Hide would return at once for a
        // bar that was already fading.
        if (_lifetimeQuery.IsFullHealth(id))
            Hide();
        else
            _hideTimer = visibleDuration;
    }

    private void HandleDied(int id)
    {
        if (id == _entityId)
            Hide();
    }

    private void Hide()
    {
        if (!_active)
            return;
        // Stops the countdown and makes further Hide calls do nothing until ApplyHealth runs
        // again.
        _active = false;
        if (healthbarAnimation is null)
        {
            CloseSelf();
            return;
        }
        healthbarAnimation.Hide(CloseSelf);
    }

    private void CloseSelf()
    {
        // Taken and cleared before the call, so it runs at most once even if the callback leads
        // back here. IsOpen is checked afterwards because the callback may itself have closed the
        // widget.
        var callback = _onClosedCallback;
        _onClosedCallback = null;
        callback?.Invoke();
        if (IsOpen)
            _uiService?.CloseWidget(this, true, CancellationToken.None).ForgetNonFatal();
    }
}
