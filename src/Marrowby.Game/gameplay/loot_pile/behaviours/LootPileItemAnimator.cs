/*
 * Animates the view of one pile item with two tweens, a scale pop on enable and an endless spin
 * while the item is pulled. OnEnable resets the rotation, subscribes to the pile query and starts
 * the pop; OnDisable undoes this, so a view can be switched off and on repeatedly. The query
 * reports changes for pile items in general, so the handler filters by entity id. Construct has to
 * run before OnEnable for the view to receive spin changes.
 */
using System.Numerics;
using Code.Gameplay.LootPile.Queries;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.LootPile.Behaviours;

/// <summary>On a pile item's view: pops up when shown and spins while the item flies to a collector.</summary>
public sealed class LootPileItemAnimator : EntityComponentProvider
{
    [Serialized] private Transform? scaleTarget = null;
    [Serialized] private float appearDuration = 0.2f;
    [Serialized] private Ease appearEase = Ease.OutBack;
    [Serialized] private Transform? rotationTarget = null;
    [Serialized] private Vector3 spinAxis = Vector3.UnitZ;
    [Serialized] private float spinSpeedDegreesPerSecond = 720f;
    [Serialized] private Ease spinEase = Ease.Linear;

    private ILootPileQuery? _lootPileQuery;
    private Vector3 _initialEuler;
    private Tween? _appearTween;
    private Tween? _spinTween;

    public void Construct(ILootPileQuery lootPileQuery) => _lootPileQuery = lootPileQuery;

    public bool IsSpinning => _spinTween is { IsActive: true };

    public override void RegisterComponents() => Entity?.ReplaceLootPileItemAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveLootPileItemAnimator();

    protected override void OnAwake()
    {
        // Remembers the authored rotation, because a spin can be stopped at any angle and OnEnable
        // and OnDisable need a pose to return to.
        if (Rotated is { } rotated)
            _initialEuler = rotated.localEulerAngles;
    }

    protected override void OnEnable()
    {
        // Old tweens are stopped before the rotation is reset, since a running spin would go on
        // writing to the same transform.
        KillAll();
        if (Rotated is { } rotated)
            rotated.localEulerAngles = _initialEuler;
        if (_lootPileQuery is not null)
            _lootPileQuery.OnLootPileItemPullingChanged += HandlePullingChanged;
        PlayAppearAnimation();
    }

    protected override void OnDisable()
    {
        if (_lootPileQuery is not null)
            _lootPileQuery.OnLootPileItemPullingChanged -= HandlePullingChanged;
        KillAll();
        if (Rotated is { } rotated)
            rotated.localEulerAngles = _initialEuler;
    }

    private void HandlePullingChanged(int entityId, bool isPulling)
    {
        // An animator whose entity is absent or has no id yet ignores the event.
        if (Entity is not { hasId: true } entity || entity.Id != entityId)
            return;
        if (isPulling)
        {
            StartSpin();
            return;
        }
        _spinTween?.Kill();
        _spinTween = null;
    }

    private void PlayAppearAnimation()
    {
        if (scaleTarget is null || IsNullOrDestroyed(scaleTarget))
            return;
        scaleTarget.localScale = Vector3.Zero;
        _appearTween = scaleTarget.TweenScale(Vector3.One, appearDuration).SetEase(appearEase);
    }

    private void StartSpin()
    {
        // A repeated start must not stack a second endless tween on the same transform.
        if (IsSpinning || Rotated is not { } rotated)
            return;
        var length = spinAxis.Length();
        // A near-zero axis cannot be normalised, so it becomes zero and the tween turns nothing.
        var axis = length > 0.00001f ? spinAxis / length : Vector3.Zero;
        // Seconds per full turn: 720 degrees per second gives 360 / 720 = 0.5, and a speed of zero
        // or less also uses 0.5.
        var turn = spinSpeedDegreesPerSecond > 0 ? 360f / spinSpeedDegreesPerSecond : 0.5f;
        _spinTween = rotated.TweenLocalRotateBy(axis * 360f, turn).SetEase(spinEase).SetLoops(-1, LoopType.Restart);
    }

    private void KillAll()
    {
        _appearTween?.Kill();
        _spinTween?.Kill();
        _appearTween = _spinTween = null;
    }

    private Transform? Rotated => rotationTarget is not null && !IsNullOrDestroyed(rotationTarget) ? rotationTarget : null;
}
