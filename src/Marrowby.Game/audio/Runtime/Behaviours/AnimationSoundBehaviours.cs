using System.Collections;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.Playback;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;
using AudioFacade = QuorrinKit.Audio.Modules.Audio;

namespace QuorrinKit.Audio.Behaviours;

/// <summary>
/// Animation events that name a sound by key or pass one; 2D or 3D with the object as owner. The clips of the
/// animator on its object (or below or above it) call it by event name: "PlaySound" and "PlaySound3D" with the key as
/// the event's text, "Sfx" and "Sfx3D" with the key of the effect to pass.
/// </summary>
public sealed class AnimationSound : Behaviour
{
    public AudioSerializableDictionary<string, SoundEffect> animationSoundPairs = new();
    private AnimationEventLink? _link;

    // Made per component, so that a copy made from a template never shares its original's link.
    private AnimationEventLink Events => _link is { } link && link.Owner == this ? link : _link = new AnimationEventLink(this, OnAnimationEvent);

    protected override void OnEnable() => Events.Subscribe(null);

    protected override void OnDisable() => Events.Unsubscribe();

    protected override void Update() => Events.RetryIfMissing(null);

    private void OnAnimationEvent(AnimationState state, AnimationEvent e)
    {
        switch (e.FunctionName)
        {
            case nameof(PlaySound): PlaySound(e.StringParameter); break;
            case nameof(PlaySound3D): PlaySound3D(e.StringParameter); break;
            case nameof(Sfx): Sfx(Find(e.StringParameter)); break;
            case nameof(Sfx3D): Sfx3D(Find(e.StringParameter)); break;
        }
    }

    private SoundEffect? Find(string key) => !string.IsNullOrEmpty(key) && animationSoundPairs.TryGetValue(key, out var effect) ? effect : null;

    public void Sfx(SoundEffect? effect)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.Play(SoundPlayRequest.Create2D(effect).WithOwner(Transform));
    }

    public void Sfx3D(SoundEffect? effect)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.Play(SoundPlayRequest.Create3D(effect, Transform).WithOwner(Transform));
    }

    public void PlaySound(string? argument)
    {
        if (!string.IsNullOrEmpty(argument) && animationSoundPairs.TryGetValue(argument, out var effect)) Sfx(effect);
    }

    public void PlaySound3D(string? argument)
    {
        if (string.IsNullOrEmpty(argument)) return;
        if (animationSoundPairs.TryGetValue(argument, out var effect)) Sfx3D(effect);
        else EngineLog.LogWarning("No sound effect found for argument: " + argument);
    }

    public void FadeOutSfx(SoundEffect? effect, float time)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.FadeoutStopAllEffectForOwner(effect, Transform, time);
    }
}

/// <summary>
/// Animation events whose sounds end with the animation: stopped when the object becomes inactive, or played once the
/// animator leaves its transition and stopped when the state changes or its clip ends. Every stop reaches only the
/// sounds this receiver owns.
/// </summary>
public sealed class AnimationSoundReceiver : Behaviour
{
    public enum SoundModeTypeId
    {
        TwoDimensional = 0,
        ThreeDimensional = 1,
    }

    public sealed record SoundState(SoundEffect? Effect, string StateIdWhenStarted);

    public AnimationPlayer? animator;
    public AudioSerializableDictionary<string, SoundEffect> animationSoundPairs = new();
    public float fadeStopTimeOnForceStop = 0.3f;
    public int animatorLayerIndex;
    private readonly List<SoundState> _stopOnDisableStates = new();
    private readonly List<SoundState> _stopOnClipChangedStates = new();

    private AnimationEventLink? _link;

    // Made per component, so that a copy made from a template never shares its original's link.
    private AnimationEventLink Events => _link is { } link && link.Owner == this ? link : _link = new AnimationEventLink(this, OnAnimationEvent);

    public int PendingClipChangedStops => _stopOnClipChangedStates.Count;

    protected override void OnEnable()
    {
        animator ??= GetComponent<AnimationPlayer>();
        if (animator is not null)
            animatorLayerIndex = Math.Clamp(animatorLayerIndex, 0, Math.Max(animator.Layers.Count - 1, 0));
        Events.Subscribe(animator);
    }

    protected override void OnDisable()
    {
        Events.Unsubscribe();
        foreach (var state in _stopOnDisableStates) StopState(state);
        _stopOnDisableStates.Clear();
    }

    // The clips call the operations by event name; an operation that takes an effect gets the one whose key is the
    // event's text.
    private void OnAnimationEvent(AnimationState state, AnimationEvent e)
    {
        var key = e.StringParameter;
        switch (e.FunctionName)
        {
            case nameof(PlaySfx): PlaySfx(Find(key)); break;
            case nameof(PlaySfx3D): PlaySfx3D(Find(key)); break;
            case nameof(PlaySfxStopOnDisable): PlaySfxStopOnDisable(Find(key)); break;
            case nameof(PlaySfx3DStopOnDisable): PlaySfx3DStopOnDisable(Find(key)); break;
            case nameof(PlaySfxStopOnClipChanged): PlaySfxStopOnClipChanged(Find(key)); break;
            case nameof(PlaySfx3DStopOnClipChanged): PlaySfx3DStopOnClipChanged(Find(key)); break;
            case nameof(PlaySound): PlaySound(key); break;
            case nameof(PlaySound3D): PlaySound3D(key); break;
        }
    }

    private SoundEffect? Find(string key) => !string.IsNullOrEmpty(key) && animationSoundPairs.TryGetValue(key, out var effect) ? effect : null;

    public void PlaySfx(SoundEffect? effect) => Play(effect, SoundModeTypeId.TwoDimensional);
    public void PlaySfx3D(SoundEffect? effect) => Play(effect, SoundModeTypeId.ThreeDimensional);

    public void PlaySfxStopOnDisable(SoundEffect? effect)
    {
        Play(effect, SoundModeTypeId.TwoDimensional);
        _stopOnDisableStates.Add(new SoundState(effect, CurrentStateId()));
    }

    public void PlaySfx3DStopOnDisable(SoundEffect? effect)
    {
        Play(effect, SoundModeTypeId.ThreeDimensional);
        _stopOnDisableStates.Add(new SoundState(effect, CurrentStateId()));
    }

    public void PlaySfxStopOnClipChanged(SoundEffect? effect) => this.StartCoroutine(WaitThenPlay(effect, SoundModeTypeId.TwoDimensional));
    public void PlaySfx3DStopOnClipChanged(SoundEffect? effect) => this.StartCoroutine(WaitThenPlay(effect, SoundModeTypeId.ThreeDimensional));

    public void PlaySound(string? argument)
    {
        if (!string.IsNullOrEmpty(argument) && animationSoundPairs.TryGetValue(argument, out var effect)) Play(effect, SoundModeTypeId.TwoDimensional);
    }

    public void PlaySound3D(string? argument)
    {
        if (!string.IsNullOrEmpty(argument) && animationSoundPairs.TryGetValue(argument, out var effect)) Play(effect, SoundModeTypeId.ThreeDimensional);
    }

    public void FadeOutSfx(SoundEffect? effect, float time)
    {
        if (effect is null || AudioFacade.Playback is not { } playback) return;
        playback.FadeoutStopAllEffectForOwner(effect, Transform, time);
    }

    protected override void Update()
    {
        if (Events.RetryIfMissing(animator) is { } found) animator ??= found;
        if (!HasAnimation || _stopOnClipChangedStates.Count == 0) return;
        var id = CurrentStateId();
        var ended = ClipEnded();
        for (var i = _stopOnClipChangedStates.Count - 1; i >= 0; i--)
        {
            var state = _stopOnClipChangedStates[i];
            if (state.Effect is null || !string.Equals(state.StateIdWhenStarted, id, StringComparison.Ordinal) || ended)
            {
                StopState(state);
                _stopOnClipChangedStates.RemoveAt(i);
            }
        }
    }

    private bool HasAnimation => animator is not null && animator.Layers.Count > 0 && animator.Layers[Math.Min(animatorLayerIndex, animator.Layers.Count - 1)].CurrentState is not null;

    private AnimationLayer? Layer => animator is null || animator.Layers.Count == 0 ? null : animator.Layers[Math.Min(animatorLayerIndex, animator.Layers.Count - 1)];

    private bool InTransition => Layer is { } layer && layer.States.Count(s => s.Weight > 0f) > 1;

    private string CurrentStateId() => Layer?.CurrentState is { } state ? state.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    private bool ClipEnded() => Layer?.CurrentState is { } state && !state.IsLooping && state.NormalizedTime >= 1f;

    private IEnumerator WaitThenPlay(SoundEffect? effect, SoundModeTypeId mode)
    {
        if (!HasAnimation) yield break;
        while (InTransition)
            yield return null;
        yield return null;
        if (HasAnimation && !InTransition)
        {
            Play(effect, mode);
            _stopOnClipChangedStates.Add(new SoundState(effect, CurrentStateId()));
        }
        else if (effect is not null)
        {
            // Only this receiver's own sounds: another character's instances of the effect play on.
            effect.Stop(fadeStopTimeOnForceStop, Transform);
        }
    }

    private void Play(SoundEffect? effect, SoundModeTypeId mode)
    {
        if (effect is null) return;
        if (mode == SoundModeTypeId.ThreeDimensional) effect.Play3D(Transform, Transform);
        else effect.Play2D(this, Transform);
    }

    private void StopState(SoundState state)
    {
        if (state.Effect is null) return;
        state.Effect.Stop(fadeStopTimeOnForceStop, Transform);
    }
}

/// <summary>
/// The link of an animation sound component to the clip events of its animator: the animator given, else the one on
/// its object, below it or above it. A character's animator may come after its view is made, so a component without
/// one looks again once a second.
/// </summary>
internal sealed class AnimationEventLink(Behaviour owner, Action<AnimationState, AnimationEvent> handler)
{
    public Behaviour Owner => owner;

    private AnimationPlayer? _subscribed;
    private float _nextLookup;

    public AnimationPlayer? Subscribe(AnimationPlayer? animator)
    {
        if (_subscribed is not null) return _subscribed;
        animator ??= owner.GetComponent<AnimationPlayer>() ?? owner.GetComponentInChildren<AnimationPlayer>(includeInactive: true)
            ?? owner.GetComponentInParent<AnimationPlayer>();
        if (animator is null) return null;
        animator.EventFired += handler;
        _subscribed = animator;
        return animator;
    }

    public void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.EventFired -= handler;
        _subscribed = null;
    }

    /// <summary>Looks for the animator again (once a second) while there is none; the one found, or null.</summary>
    public AnimationPlayer? RetryIfMissing(AnimationPlayer? animator)
    {
        if (_subscribed is not null || Time.unscaledTime < _nextLookup) return null;
        _nextLookup = Time.unscaledTime + 1f;
        return Subscribe(animator);
    }
}
