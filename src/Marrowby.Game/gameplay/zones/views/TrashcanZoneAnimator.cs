/*
 * Animates a bin from two event sources: the zone query tells when the zone starts or stops
 * receiving, which plays the lid clips, and the transfer query tells of each landing, which bumps
 * the bin and requests an effect. Both handlers first check that the id is that of this view's own
 * zone. The subscriptions are held only while the view is enabled and its services are given.
 */
using System.Numerics;
using Code.Gameplay.Loot;
using Code.Gameplay.ResourceTransfer.Queries;
using Code.Gameplay.Vfx.Data;
using Code.Gameplay.Zones.Services;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Zones.Views;

/// <summary>
/// On a bin: its lid opens while items fly into it and closes when the last has landed; every landing squashes the
/// bin for a moment and puffs an effect over it.
/// </summary>
public sealed class TrashcanZoneAnimator : EntityDependant
{
    [Serialized] private AnimationPlayer? binAnimationPlayer = null;
    [Serialized] private ClipTransition? openBinAnimation = null;
    [Serialized] private ClipTransition? closeBinAnimation = null;
    [Serialized] private Transform? binScaleTarget = null;
    [Serialized] private float binBumpStrength = 0.15f;
    [Serialized] private float binBumpDuration = 0.07f;
    [Serialized] private int binBumpVibrato = 8;
    [Serialized] private float binBumpElasticity = 0.6f;
    [Serialized] private Transform? bumpVfxPoint = null;
    [Serialized] private AssetReference? bumpVfxAsset = null;

    /// <summary>
    /// Rest scale that each bump starts from; valid only once _binInitialScaleCaptured is set.
    /// </summary>
    private Vector3 _binInitialScale;
    private bool _binInitialScaleCaptured;
    private IZoneQuery? _zoneQuery;
    private IResourceTransferQuery? _resourceTransferQuery;
    private IEntityFactory? _entityFactory;
    private bool _subscribed;

    public void Construct(IZoneQuery zoneQuery, IResourceTransferQuery resourceTransferQuery, IEntityFactory entityFactory)
    {
        _zoneQuery = zoneQuery;
        _resourceTransferQuery = resourceTransferQuery;
        _entityFactory = entityFactory;
        Subscribe();
    }

    /// <summary>Whether the lid was last told to open.</summary>
    public bool IsOpen { get; private set; }

    public Transform? BinScaleTarget => binScaleTarget;

    /// <summary>Landings bumped so far.</summary>
    public int Bumps { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        // Does nothing if OnDisable has already unsubscribed, as _subscribed is false by then.
        Unsubscribe();
        // Stops a running bump from writing to the target after this view is gone; the target
        // itself may already be destroyed.
        if (!IsNullOrDestroyed(binScaleTarget))
            binScaleTarget!.KillTweens();
        base.OnDestroy();
    }

    private void Subscribe()
    {
        // Construct and OnEnable both come here, and whichever comes last subscribes. The flag
        // keeps a repeated call from adding the handlers twice, which would count each landing
        // double.
        if (_subscribed || _zoneQuery is null || _resourceTransferQuery is null || !IsActiveAndEnabled)
            return;
        _zoneQuery.OnZoneReceivingTransferChanged += HandleReceivingChanged;
        _resourceTransferQuery.OnResourceTransferLanded += HandleTransferLanded;
        _subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        // The queries cannot be null here, because _subscribed is set only after both were found.
        _zoneQuery!.OnZoneReceivingTransferChanged -= HandleReceivingChanged;
        _resourceTransferQuery!.OnResourceTransferLanded -= HandleTransferLanded;
        _subscribed = false;
    }

    /// <summary>
    /// False while no entity is attached or it has no id, so events are then ignored.
    /// </summary>
    private bool IsMine(int id) => Entity is { hasId: true } zone && zone.Id == id;

    private void HandleReceivingChanged(int zoneId, bool isReceiving)
    {
        if (!IsMine(zoneId))
            return;
        // Set before the clip check, so the state follows the zone even when no player or valid
        // clip is assigned.
        IsOpen = isReceiving;
        var clip = isReceiving ? openBinAnimation : closeBinAnimation;
        if (!IsNullOrDestroyed(binAnimationPlayer) && clip is { IsValid: true })
            binAnimationPlayer!.Play(clip);
    }

    private void HandleTransferLanded(int targetId, ItemTypeId itemTypeId)
    {
        if (!IsMine(targetId))
            return;
        PlayBump();
        // The effect is optional: without an asset, a point or the factory, the landing still
        // bumps the bin.
        if (bumpVfxAsset is not null && !IsNullOrDestroyed(bumpVfxPoint) && _entityFactory is not null)
            _entityFactory.Request().AddPlayVfxRequest(new VfxSpawnRequest(bumpVfxAsset, bumpVfxPoint!.position, Quaternion.Identity, Vector3.One));
    }

    /// <summary>Squashes the bin from its rest scale, so quick landings never build on each other.</summary>
    private void PlayBump()
    {
        // Counted before the target check, so landings count even when there is nothing to squash.
        Bumps++;
        if (IsNullOrDestroyed(binScaleTarget))
            return;
        var target = binScaleTarget!;
        // Taken at the first bump, before any punch has changed the scale, and kept from then on.
        if (!_binInitialScaleCaptured)
        {
            _binInitialScale = target.localScale;
            _binInitialScaleCaptured = true;
        }
        // Kill first, then restore: a punch cut short leaves the scale part-way, and one still
        // running could overwrite the restored value.
        target.KillTweens();
        target.localScale = _binInitialScale;
        // Punches height only, in proportion to the rest scale: a rest Y of 2 with strength 0.15
        // gives a punch of -0.3.
        target.TweenPunchScale(new Vector3(0f, -_binInitialScale.Y * binBumpStrength, 0f), binBumpDuration, binBumpVibrato, binBumpElasticity);
    }
}
