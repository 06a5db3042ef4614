using System.Numerics;
using Code.Common.Behaviours;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Customers.Behaviours;

/// <summary>A guest's animator: the action animator plus the turns to a seat or a bed and the waits before walking on.</summary>
public class CustomerAnimator : ActionAnimator
{
    public override void RegisterComponents()
    {
        base.RegisterComponents();
        Entity?.AddCustomerAnimator(this);
    }

    public override void UnregisterComponents()
    {
        Entity?.SafeRemoveCustomerAnimator();
        base.UnregisterComponents();
    }

    /// <summary>Turns the guest to face the seat's forward over <paramref name="duration"/> seconds of game time.</summary>
    public void SitDown(Transform approachPoint, float duration) => TurnTo(approachPoint, duration);

    /// <summary>Turns the guest to face along the bed over <paramref name="duration"/> seconds of game time.</summary>
    public void LayDown(Transform approachPoint, float duration) => TurnTo(approachPoint, duration);

    /// <summary>Calls <paramref name="onComplete"/> once after <paramref name="duration"/> seconds, also while the game is paused.</summary>
    public void StandUp(float duration, Action onComplete) => Tweens.DelayedCall(duration, onComplete, ignoreTimeScale: true);

    /// <summary>Calls <paramref name="onComplete"/> once after <paramref name="duration"/> seconds, also while the game is paused.</summary>
    public void GetUp(float duration, Action onComplete) => Tweens.DelayedCall(duration, onComplete, ignoreTimeScale: true);

    private void TurnTo(Transform approachPoint, float duration)
    {
        var entity = Entity;
        if (entity is null || !entity.hasLookDirection)
            return;
        var target = approachPoint.forward;
        Tweens.To(() => entity.hasLookDirection ? entity.LookDirection : target, value =>
        {
            if (entity.isEnabled && entity.hasLookDirection)
                entity.ReplaceLookDirection(value);
        }, target, duration).SetEase(Ease.Linear);
    }
}
