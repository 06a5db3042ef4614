using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;

namespace Code.Common.Behaviours;

/// <summary>
/// The player's animator: legs on the bottom layer, the upper body on the top layer (so the player can attack while
/// running) and a full-body layer over both for the pickup ceremony. The top layer plays its locomotion in step with
/// the legs. The plain clips (attacks, pickups, deaths) start at once, without a fade.
/// </summary>
public class CharacterAnimator : EntityComponentProvider
{
    public AnimationPlayer playback = null!;
    public AvatarMask? bottomMask;
    public AvatarMask? topMask;
    public ClipTransition idleClip = new();
    public ClipTransition runClip = new();

    private AnimationLayer _bottomLayer = null!;
    private AnimationLayer _topLayer = null!;
    private AnimationLayer _fullBodyLayer = null!;

    public AnimationLayer BottomLayer => _bottomLayer;

    public AnimationLayer TopLayer => _topLayer;

    public AnimationLayer FullBodyLayer => _fullBodyLayer;

    protected override void OnAwake()
    {
        if (IsNullOrDestroyed(playback))
            playback = GetComponentInChildren<AnimationPlayer>(includeInactive: true)!;
        _bottomLayer = playback.Layers[0];
        _topLayer = playback.Layers[1];
        _fullBodyLayer = playback.Layers[2];
        _bottomLayer.Mask = bottomMask ?? RigParts.Lower;
        _topLayer.Mask = topMask ?? RigParts.Upper;
        _fullBodyLayer.Weight = 0f;
    }

    public override void RegisterComponents() => Entity?.AddCharacterAnimator(this);

    public override void UnregisterComponents() => Entity?.SafeRemoveCharacterAnimator();

    public void PlayIdleBottom() => _bottomLayer.Play(idleClip);

    public void PlayRunBottom() => _bottomLayer.Play(runClip);

    public void PlayIdleTop() => PlayTopInStep(idleClip);

    public void PlayRunTop() => PlayTopInStep(runClip);

    public void PlayAttackTop(AnimationClip clip)
    {
        var state = _topLayer.Play(clip);
        state.NormalizedTime = 0f;
        state.Events.OnEnd = ReturnTopToLocomotion;
    }

    public void PlayPickup(AnimationClip clip)
    {
        _fullBodyLayer.Weight = 1f;
        var state = _fullBodyLayer.Play(clip);
        state.NormalizedTime = 0f;
        state.Events.OnEnd = EndPickup;
    }

    public void PlayDeath(AnimationClip clip)
    {
        _bottomLayer.Play(clip).NormalizedTime = 0f;
        _topLayer.Play(clip).NormalizedTime = 0f;
    }

    public void EndPickup() => _fullBodyLayer.Weight = 0f;

    public void ReturnTopToLocomotion() => PlayTopInStep(idleClip);

    /// <summary>The name of the clip events that mark the impact moments of attacks; the combat feature reads their times.</summary>
    public void AttackImpact()
    {
    }

    private void PlayTopInStep(ClipTransition clip)
    {
        var state = _topLayer.Play(clip);
        state.NormalizedTime = _bottomLayer.CurrentState?.NormalizedTime ?? 0f;
    }
}
