/*
 * Animates one drop's view, from settle and endless spin to shrinking. OnAwake records the
 * authored rotation and scale, and each OnEnable returns to them before PlaySpawnRotation picks a
 * random pose and leads into StartSpin. RegisterComponents puts this provider on the entity,
 * through which StartLootDropDestroyAnimationSystem calls PlayDestroyAnimation. The tween fields
 * hold what is running, so that OnDisable and OnDestroy can stop it.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Loot.LootDrop.Scene;

/// <summary>
/// On the loot drop's view: how long and how high the drop flies, the item's settle and spin while it lies on the
/// ground, and its shrinking when it expires.
/// </summary>
public sealed class LootDropAnimations : EntityComponentProvider
{
    public const float RandomAngleMin = -180f;
    public const float RandomAngleMax = 180f;
    public const float FullSpinDegrees = 360f;

    public enum RotationAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
        XYZ = 3,
    }

    [Serialized] private float dropDuration = 0.5f;
    [Serialized] private float dropArcHeight = 2f;
    [Serialized] private Transform? rotationTransform = null;
    [Serialized] private float spawnSettleDuration = 0.2f;
    [Serialized] private Ease spawnSettleEase = Ease.OutBack;
    [Serialized] private RotationAxis rotationAxis = RotationAxis.Z;
    [Serialized] private float spinSpeed = 180f;
    /// <summary>
    /// X is the slowest and Y the fastest speed in degrees per second; StartSpin reads it for the
    /// XYZ mode alone, the other modes use spinSpeed.
    /// </summary>
    [Serialized] private Vector2 spinSpeedRangeXYZ = new(180f, 720f);
    [Serialized] private Transform? destroyScaleTarget = null;
    [Serialized] private float destroyDuration = 0.18f;
    [Serialized] private Ease destroyEase = Ease.InBack;

    private Tween? _destroyTween;
    private Tween? _spawnRotationTween;
    private Tween? _spinTween;
    private Vector3 _initialRotationEuler;
    private Vector3 _initialDestroyScale = Vector3.One;
    /// <summary>
    /// Picked in PlaySpawnRotation for the XYZ mode and read by StartSpin, so it must be set before
    /// the spin starts.
    /// </summary>
    private Vector3 _randomSpinAxis = Vector3.UnitY;

    /// <summary>
    /// Becomes the entity's countdown, so the drop stays in its destroying state as long as the
    /// shrink tween is set to run.
    /// </summary>
    public float DestroyDuration => destroyDuration;

    public override void RegisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.ReplaceLootDropAnimations(this);
        entity.ReplaceDropDuration(dropDuration);
        entity.ReplaceDropArcHeight(dropArcHeight);
    }

    public override void UnregisterComponents()
    {
        if (Entity is not { } entity)
            return;
        entity.SafeRemoveLootDropAnimations();
        entity.SafeRemoveDropDuration();
        entity.SafeRemoveDropArcHeight();
    }

    protected override void OnAwake()
    {
        // Taken once, before a tween has touched the transforms; captured later, a random pose or
        // a shrunken scale would become the rest state.
        if (Rotated is { } rotated)
            _initialRotationEuler = rotated.localEulerAngles;
        if (Shrunk is { } shrunk)
            _initialDestroyScale = shrunk.localScale;
    }

    protected override void OnEnable()
    {
        ResetVisualState();
        PlaySpawnRotation();
    }

    protected override void OnDisable()
    {
        // The tweens stop before the reset, or one still running could write over the restored
        // pose.
        KillAll();
        ResetVisualState();
    }

    protected override void OnDestroy() => KillAll();

    /// <summary>Shrinks the item away; the spin goes on.</summary>
    public void PlayDestroyAnimation()
    {
        _destroyTween?.Kill();
        _spawnRotationTween?.Kill();
        // The scale stays at zero afterwards until ResetVisualState restores it on the next
        // disable or enable.
        if (Shrunk is { } shrunk)
            _destroyTween = shrunk.TweenScale(Vector3.Zero, destroyDuration).SetEase(destroyEase);
    }

    /// <summary>
    /// Null both when the target is unset and when it was destroyed, so callers need a single
    /// check.
    /// </summary>
    private Transform? Rotated => rotationTransform is not null && !IsNullOrDestroyed(rotationTransform) ? rotationTransform : null;

    private Transform? Shrunk => destroyScaleTarget is not null && !IsNullOrDestroyed(destroyScaleTarget) ? destroyScaleTarget : null;

    private void PlaySpawnRotation()
    {
        _spawnRotationTween?.Kill();
        _spinTween?.Kill();
        if (Rotated is not { } rotated)
            return;
        // Free tumbling has no rest pose to settle into: it starts at a random angle and spins at
        // once.
        if (rotationAxis == RotationAxis.XYZ)
        {
            _randomSpinAxis = RandomOnUnitSphere();
            rotated.localEulerAngles = RandomEuler();
            StartSpin();
            return;
        }

        rotated.localEulerAngles = RandomEuler();
        // The settle ends at the authored rotation turned about the chosen axis alone: from (0, 0,
        // 0) with axis Z and a turn of 90 it ends at (0, 0, 90).
        var final = _initialRotationEuler;
        var turn = RandomAngle();
        switch (rotationAxis)
        {
            case RotationAxis.X: final.X += turn; break;
            case RotationAxis.Y: final.Y += turn; break;
            default: final.Z += turn; break;
        }
        if (spawnSettleDuration > 0)
        {
            // The spin waits for the settle to complete, since both drive the same local rotation.
            _spawnRotationTween = rotated.TweenLocalRotation(final, spawnSettleDuration).SetEase(spawnSettleEase).OnComplete(StartSpin);
        }
        else
        {
            rotated.localEulerAngles = final;
            StartSpin();
        }
    }

    private void StartSpin()
    {
        if (Rotated is not { } rotated)
            return;
        var speed = rotationAxis == RotationAxis.XYZ
            ? spinSpeedRangeXYZ.X + (float)Random.Shared.NextDouble() * (spinSpeedRangeXYZ.Y - spinSpeedRangeXYZ.X)
            : spinSpeed;
        // A zero speed means no spin, and would divide by zero in the duration below.
        if (speed == 0)
            return;
        var degrees = speed < 0 ? -FullSpinDegrees : FullSpinDegrees;
        var axis = rotationAxis switch
        {
            RotationAxis.X => Vector3.UnitX,
            RotationAxis.Y => Vector3.UnitY,
            RotationAxis.Z => Vector3.UnitZ,
            _ => _randomSpinAxis,
        };
        // One loop is a full turn, so restarting it shows no jump. At 180 degrees per second it
        // lasts 360 / 180 = 2 seconds; a negative speed turns the other way for the same time.
        _spinTween = rotated.TweenLocalRotateBy(axis * degrees, FullSpinDegrees / MathF.Abs(speed)).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private void ResetVisualState()
    {
        if (Shrunk is { } shrunk)
            shrunk.localScale = _initialDestroyScale;
        if (Rotated is { } rotated)
            rotated.localEulerAngles = _initialRotationEuler;
    }

    private void KillAll()
    {
        _destroyTween?.Kill();
        _spawnRotationTween?.Kill();
        _spinTween?.Kill();
        _destroyTween = _spawnRotationTween = _spinTween = null;
    }

    private static float RandomAngle() => RandomAngleMin + (float)Random.Shared.NextDouble() * (RandomAngleMax - RandomAngleMin);

    private static Vector3 RandomEuler() => new(RandomAngle(), RandomAngle(), RandomAngle());

    private static Vector3 RandomOnUnitSphere()
    {
        // A uniform height z with a uniform angle spreads the directions evenly over the sphere; r
        // keeps the length at 1, e.g. z = 0.6 gives r = 0.8.
        var z = 2 * (float)Random.Shared.NextDouble() - 1;
        var a = 2 * MathF.PI * (float)Random.Shared.NextDouble();
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
