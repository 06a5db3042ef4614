/*
 * Slides a defrost object's colliders between two heights, and beside that lets a snow view hand
 * its particle system to its entity. RegisterComponents puts the animator on the entity;
 * AnimateWarming and AnimateFreezing then flip one shared flag and pass a height, duration and
 * curve to MoveTo. The flag starts cold, so a freeze does nothing until a warming has come first.
 */
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Particles;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Environment.Behaviours;

/// <summary>Moves a defrost object's colliders between their frozen and warmed heights as the fire gets or loses fuel.</summary>
public class DefrostAnimator : EntityComponentProvider
{
    public ParticleSystem? sparkParticle;
    public Transform? collidersHolder;
    public float warmingYPosition;
    public float warmingDuration = 1f;
    public AnimationCurve? warmingCurve;
    public float freezeYPosition;
    public float freezeDuration = 1f;
    public AnimationCurve? freezeCurve;

    private bool _isWarmed;

    public bool IsWarmed => _isWarmed;

    public override void RegisterComponents() => Entity?.ReplaceDefrostAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasDefrostAnimator: true } entity)
            entity.RemoveDefrostAnimator();
    }

    public void AnimateWarming(bool isInstant)
    {
        if (_isWarmed)
            return;
        // Set before the move starts, so IsWarmed tells the state aimed for, not the height
        // reached, and a repeated call can't restart the tween or the sparks.
        _isWarmed = true;
        MoveTo(warmingYPosition, isInstant ? 0f : warmingDuration, warmingCurve);
        if (!isInstant)
            sparkParticle?.Play();
    }

    public void AnimateFreezing(bool isInstant)
    {
        if (!_isWarmed)
            return;
        _isWarmed = false;
        MoveTo(freezeYPosition, isInstant ? 0f : freezeDuration, freezeCurve);
        sparkParticle?.Stop();
    }

    private void MoveTo(float y, float duration, AnimationCurve? curve)
    {
        var holder = collidersHolder ?? Transform;
        // A tween toward the other height may still be running and would keep writing Y against
        // this move; Kill finds it by the holder given to SetTarget below.
        Tweens.Kill(holder);
        if (duration <= 0f)
        {
            var p = holder.localPosition;
            holder.localPosition = p with { Y = y };
            return;
        }
        var tween = Tweens.To(() => holder.localPosition.Y, v => holder.localPosition = holder.localPosition with { Y = v }, y, duration).SetTarget(holder);
        if (curve is not null)
            tween.SetEase(curve);
    }
}

/// <summary>The falling snow's view publishes its particles to its entity.</summary>
public class EnvironmentSnowAnimator : EntityComponentProvider
{
    public ParticleSystem? snowParticle;

    public override void RegisterComponents()
    {
        if (snowParticle is not null)
            Entity?.ReplaceParticleSystem(snowParticle);
    }

    public override void UnregisterComponents()
    {
        if (Entity is { hasParticleSystem: true } entity)
            entity.RemoveParticleSystem();
    }
}
