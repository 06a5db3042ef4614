/*
 * Plays locomotion and actions on layer 0 of one playback component, with _playingAction deciding
 * which of them owns it. Enabling starts the default locomotion, PlayClip takes the layer over,
 * and ReturnToLocomotion gives it back, called by the end callback for one-shot clips. The
 * animator publishes itself on its entity so that systems and tree tasks can reach it.
 */
using Code.Common.Animation;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;

namespace Code.Common.Behaviours;

/// <summary>
/// The animator of customers and workers: one locomotion mixer blended by the movement speed, interrupted by
/// one-shot action clips after which it returns to the locomotion by itself. Looping actions go on until
/// <see cref="ReturnToLocomotion"/>.
/// </summary>
public class ActionAnimator : EntityComponentProvider
{
    public AnimationPlayer playback = null!;
    public LinearMixerTransition locomotionTransition = new();
    public AnimationsConfig animationsConfig = new();

    private bool _playingAction;
    private LinearMixerTransition _currentLocomotion = new();
    private LocomotionTypeId _currentLocomotionTypeId;
    /// <summary>
    /// The mixer state that receives the speed; null until a locomotion has played and again after
    /// Stop.
    /// </summary>
    private LinearMixerState? _locomotionState;

    public AnimationsConfig Animations => animationsConfig;

    public bool IsPlayingAction => _playingAction;

    public LocomotionTypeId CurrentLocomotionTypeId => _currentLocomotionTypeId;

    public LinearMixerTransition CurrentLocomotion => _currentLocomotion;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(playback))
            playback = GetComponentInChildren<AnimationPlayer>(includeInactive: true)!;
    }

    public override void RegisterComponents() => Entity?.AddActionAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveActionAnimator();

    protected override void OnEnable()
    {
        _playingAction = false;
        _currentLocomotion = locomotionTransition.Clone();
        // SetLocomotion(Default) right after enabling therefore changes nothing and keeps
        // locomotionTransition; only a return from another type draws the Default mixer from the
        // config.
        _currentLocomotionTypeId = LocomotionTypeId.Default;
        PlayCurrentLocomotion();
    }

    public AnimationState Play(AnimationTypeId animationTypeId) => PlayClip(animationsConfig.GetRandomClip(animationTypeId));

    public AnimationState PlayClip(ClipTransition clip)
    {
        _playingAction = true;
        var state = playback.Layers[0].Play(clip);
        // Rewinds the state, so repeating an action starts it from the beginning.
        state.NormalizedTime = 0f;
        // A looping clip gets no end callback, so _playingAction stays true until
        // ReturnToLocomotion is called.
        if (state.IsLooping)
            return state;
        return state.OnComplete(HandleActionEnd);
    }

    public void PlayLocomotion(float parameter)
    {
        // Speed updates are dropped during an action.
        if (_playingAction || _locomotionState == null)
            return;
        _locomotionState.Parameter = parameter;
    }

    public void SetLocomotion(LocomotionTypeId locomotionTypeId)
    {
        if (locomotionTypeId == _currentLocomotionTypeId)
            return;
        // Throws when the config has no entry for the type, before any field changes, so the
        // current locomotion stays in force.
        var source = animationsConfig.GetRandomLocomotion(locomotionTypeId);
        _currentLocomotion = source.Clone();
        _currentLocomotion.FadeDuration = source.FadeDuration;
        _currentLocomotionTypeId = locomotionTypeId;
        // During an action the new mixer is only stored; ReturnToLocomotion plays it later.
        if (!_playingAction)
            _locomotionState = playback.Layers[0].Play(_currentLocomotion, source.FadeDuration, FadeMode.FixedSpeed) as LinearMixerState;
    }

    public void ReturnToLocomotion()
    {
        _playingAction = false;
        PlayCurrentLocomotion();
    }

    public void Stop()
    {
        playback.Stop();
        _locomotionState = null;
    }

    public void HandleActionEnd() => ReturnToLocomotion();

    private void PlayCurrentLocomotion()
    {
        if (IsNullOrDestroyed(playback))
            return;
        _locomotionState = playback.Layers[0].Play(_currentLocomotion);
    }
}
