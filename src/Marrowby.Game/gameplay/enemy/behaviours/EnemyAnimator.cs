/*
 * Switches one enemy's AnimationPlayer between a speed-driven locomotion mixer, one-shot actions
 * and a death clip. Two fields carry the state: _playingAction holds back locomotion updates while
 * an action runs, and _locomotion is the mixer state that takes the speed, null before the first
 * start and after a death. Enabling starts the locomotion, PlayAction interrupts it until
 * HandleActionEnd, and PlayDeath drops it.
 */
using Code.Common.Animation;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;

namespace Code.Gameplay.Enemy.Behaviours;

/// <summary>
/// An enemy's animator: a locomotion blend by speed, one-shot actions (attacks) that return to it, and a death clip
/// that keeps its last pose. Actions and the death start at once, with no cross-fade from the locomotion.
/// </summary>
public class EnemyAnimator : EntityComponentProvider
{
    public AnimationPlayer animationPlayer = null!;
    public LinearMixerTransition movementTransition = new();

    /// <summary>Where the locomotion blend comes from when <see cref="movementTransition"/> is left empty: its default locomotion.</summary>
    public AnimationsConfig? animationsConfig;

    private bool _playingAction;
    private LinearMixerState? _locomotion;

    public bool IsPlayingAction => _playingAction;

    public LinearMixerState? Locomotion => _locomotion;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(animationPlayer))
            animationPlayer = GetComponentInChildren<AnimationPlayer>(includeInactive: true)!;
        // An empty transition takes the first default locomotion, as a clone because
        // SetLocomotionThresholds rewrites its children. With none to take it stays empty, and
        // PlayMovement then does nothing.
        if (movementTransition.Children.Count == 0 && animationsConfig?.GetLocomotions(LocomotionTypeId.Default) is [var locomotion, ..])
            movementTransition = locomotion.Clone();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _playingAction = false;
        PlayMovement();
    }

    public override void RegisterComponents() => Entity?.AddEnemyAnimator(this);

    public override void UnregisterComponents()
    {
        if (Entity is { hasEnemyAnimator: true } entity)
            entity.RemoveEnemyAnimator();
    }

    public AnimationState PlayAction(AnimationClip clip)
    {
        _playingAction = true;
        var state = animationPlayer.Play(clip);
        // Rewinds, so that a repeated attack with the same clip starts from its beginning.
        state.NormalizedTime = 0f;
        state.Events.OnEnd = HandleActionEnd;
        return state;
    }

    public void HandleActionEnd()
    {
        _playingAction = false;
        PlayMovement();
    }

    public AnimationState PlayDeath(AnimationClip clip)
    {
        _playingAction = false;
        var state = animationPlayer.Play(clip);
        state.NormalizedTime = 0f;
        // With an end handler the locomotion would start again over the last pose.
        state.Events.OnEnd = null;
        // Without a locomotion state, PlayLocomotion and SetLocomotionThresholds leave the death
        // pose alone.
        _locomotion = null;
        return state;
    }

    public void PlayLocomotion(float speed)
    {
        if (_playingAction || _locomotion is null)
            return;
        _locomotion.Parameter = speed;
    }

    public void SetLocomotionThresholds(float walkSpeed, float runSpeed)
    {
        var children = movementTransition.Children;
        float[] thresholds = [0f, walkSpeed, runSpeed];
        // Children pair with the speeds by index: speeds 2 and 4 give thresholds 0, 2 and 4, and a
        // child past the third keeps its own.
        for (var i = 0; i < children.Count && i < thresholds.Length; i++)
            children[i] = children[i] with { Threshold = thresholds[i] };
        if (!_playingAction && _locomotion is not null)
        {
            // The blend is played again to take the new thresholds, so the current speed is
            // carried over to the state that returns.
            var speed = _locomotion.Parameter;
            PlayMovement();
            _locomotion!.Parameter = speed;
        }
    }

    public void Stop() => animationPlayer.Stop();

    private void PlayMovement()
    {
        if (IsNullOrDestroyed(animationPlayer) || movementTransition.Children.Count == 0)
            return;
        _locomotion = animationPlayer.Play(movementTransition);
    }
}
