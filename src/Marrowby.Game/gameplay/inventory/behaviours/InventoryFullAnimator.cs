/*
 * Ties a scene marker and its looping scale pulse to the enabled state of this component. Enabling
 * runs Show, which activates the content and starts the tween; disabling runs Hide, which stops
 * the tween and restores the resting scale. That scale is captured in OnAwake, and every reset and
 * both ends of the pulse rest on it. Registration puts the component on its entity, where systems
 * can find it.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Inventory.Behaviours;

/// <summary>The marker on top of a full box stack: shown while enabled, pulsing without end.</summary>
public sealed class InventoryFullAnimator : EntityComponentProvider
{
    [Serialized] private SceneObject? content = null;
    [Serialized] private Transform? animatedRoot = null;
    [Serialized] private Vector3 topBoxOffset = Vector3.Zero;
    [Serialized] private float bumpDuration = 0.4f;
    [Serialized] private float bumpScale = 1.12f;

    private bool _isVisible;
    private Sequence? _bumpSequence;
    private Vector3 _initialScale = Vector3.One;

    public Vector3 TopBoxOffset => topBoxOffset;

    public bool IsVisible => _isVisible;

    public override void RegisterComponents() => Entity?.AddInventoryFullAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasInventoryFullAnimator: true } entity)
            entity.RemoveInventoryFullAnimator();
    }

    protected override void OnAwake()
    {
        if (Root is { } root)
            _initialScale = root.localScale;
    }

    protected override void OnEnable() => Show();

    protected override void OnDisable() => Hide();

    protected override void OnDestroy() => StopBump();

    public void Show()
    {
        // A second Show while visible leaves the running pulse alone instead of restarting it from
        // the resting scale.
        if (_isVisible)
            return;
        _isVisible = true;
        content?.SetActive(true);
        if (Root is { } root)
            root.localScale = _initialScale;
        StartBump();
    }

    public void Hide()
    {
        _isVisible = false;
        StopBump();
        if (Root is { } root)
            root.localScale = _initialScale;
        content?.SetActive(false);
    }

    /// <summary>
    /// Null for both an unassigned and an already destroyed transform, so callers skip scaling
    /// during scene teardown.
    /// </summary>
    private Transform? Root => animatedRoot is not null && !IsNullOrDestroyed(animatedRoot) ? animatedRoot : null;

    private void StartBump()
    {
        StopBump();
        if (Root is not { } root)
            return;
        // Half the duration grows and half shrinks: with the defaults, 0.2 s up to 1.12 times the
        // resting scale and 0.2 s back. Ending at the resting scale lets the endless restart
        // happen without a jump.
        var half = bumpDuration * 0.5f;
        _bumpSequence = Tweens.Sequence()
            .Append(root.TweenScale(_initialScale * bumpScale, half).SetEase(Ease.OutQuad))
            .Append(root.TweenScale(_initialScale, half).SetEase(Ease.OutQuad))
            .SetLoops(-1, LoopType.Restart);
    }

    private void StopBump()
    {
        _bumpSequence?.Kill();
        _bumpSequence = null;
    }
}
