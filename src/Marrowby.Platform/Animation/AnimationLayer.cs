namespace Marrowby.Platform.Animation;

/// <summary>The rig parts a layer drives; a layer without a mask drives every part.</summary>
public sealed class AvatarMask
{
    private readonly HashSet<string> parts;

    public AvatarMask(params string[] parts) => this.parts = new HashSet<string>(parts, StringComparer.Ordinal);

    public IReadOnlyCollection<string> Parts => parts;

    public bool Contains(string part) => parts.Contains(part);
}

/// <summary>
/// One layer of a player: states with weights that fade, a layer weight that can fade too, and a mask.
/// Layers pose in index order; each one overrides the layers below it on its masked parts by its weight.
/// </summary>
public sealed class AnimationLayer
{
    private readonly List<AnimationState> states = new();
    private float targetWeight = 1f;
    private float weightSpeed;

    internal AnimationLayer(AnimationPlayer player, int index)
    {
        Player = player;
        Index = index;
    }

    public AnimationPlayer Player { get; }

    public int Index { get; }

    public AvatarMask? Mask { get; set; }

    /// <summary>Current layer weight. Setting it cancels a running layer fade.</summary>
    public float Weight
    {
        get => CurrentWeight;
        set
        {
            CurrentWeight = Math.Clamp(value, 0f, 1f);
            targetWeight = CurrentWeight;
            weightSpeed = 0f;
        }
    }

    public float TargetWeight => targetWeight;

    private float CurrentWeight { get; set; } = 1f;

    /// <summary>The states on the layer, the newest last; states that faded out are gone.</summary>
    public IReadOnlyList<AnimationState> States => states;

    /// <summary>The state played last.</summary>
    public AnimationState? CurrentState { get; private set; }

    /// <summary>Fades the layer weight to <paramref name="weight"/> over <paramref name="duration"/> seconds.</summary>
    public void StartFade(float weight, float duration)
    {
        targetWeight = Math.Clamp(weight, 0f, 1f);
        if (duration <= 0f)
        {
            Weight = targetWeight;
            return;
        }

        weightSpeed = Math.Abs(targetWeight - CurrentWeight) / duration;
    }

    public ClipState Play(AnimationClip clip, float fadeDuration = 0f, FadeMode mode = FadeMode.FixedDuration) =>
        (ClipState)PlayState(clip, NewClipState, fadeDuration, 1f, float.NaN, mode);

    public ClipState Play(ClipTransition transition, FadeMode mode = FadeMode.FixedDuration)
    {
        var clip = transition.Clip ?? throw new ArgumentException("The transition has no clip.", nameof(transition));
        return (ClipState)PlayState(clip, NewClipState, transition.FadeDuration, transition.Speed, transition.NormalizedStartTime, mode);
    }

    public LinearMixerState Play(LinearMixerTransition transition, FadeMode mode = FadeMode.FixedDuration) =>
        (LinearMixerState)PlayState(transition, NewMixerState, transition.FadeDuration, transition.Speed, transition.NormalizedStartTime, mode);

    /// <summary>Plays <paramref name="transition"/> with its own fade duration.</summary>
    public AnimationState Play(ITransition transition, FadeMode mode = FadeMode.FixedDuration) => transition switch
    {
        ClipTransition clip => Play(clip, mode),
        LinearMixerTransition mixer => Play(mixer, mode),
        _ => throw new ArgumentException($"Unknown transition {transition.GetType().Name}.", nameof(transition)),
    };

    /// <summary>Plays with a fade duration of the caller's choice instead of the transition's own.</summary>
    public AnimationState Play(ITransition transition, float fadeDuration, FadeMode mode = FadeMode.FixedDuration) => transition switch
    {
        ClipTransition { Clip: { } clip } t => PlayState(clip, NewClipState, fadeDuration, t.Speed, t.NormalizedStartTime, mode),
        LinearMixerTransition mixer => PlayState(mixer, NewMixerState, fadeDuration, mixer.Speed, mixer.NormalizedStartTime, mode),
        _ => throw new ArgumentException("The transition has nothing to play.", nameof(transition)),
    };

    /// <summary>Stops and removes every state of the layer.</summary>
    public void Stop()
    {
        foreach (var state in states)
            state.IsPlaying = false;
        states.Clear();
        CurrentState = null;
    }

    // Made once: a lambda capturing the layer and the clip would be a new object on every play.
    private static readonly Func<AnimationLayer, object, AnimationState> NewClipState = static (layer, key) => new ClipState(layer, (AnimationClip)key);
    private static readonly Func<AnimationLayer, object, AnimationState> NewMixerState = static (layer, key) => new LinearMixerState(layer, (LinearMixerTransition)key);

    private AnimationState PlayState(object key, Func<AnimationLayer, object, AnimationState> create, float fade, float speed, float startTime, FadeMode mode)
    {
        AnimationState? state = null;
        foreach (var candidate in states)
        {
            if (ReferenceEquals(candidate.Key, key))
            {
                state = candidate;
                break;
            }
        }

        if (state == null)
        {
            state = create(this, key);
            states.Add(state);
        }
        else
        {
            // Newest last, so that ties in posing go to the state played latest.
            states.Remove(state);
            states.Add(state);
        }

        state.Speed = speed;
        if (!float.IsNaN(startTime))
            state.NormalizedTime = startTime;
        state.BeginPlaying();
        state.StartFade(1f, fade, mode);
        foreach (var other in states)
        {
            if (other != state)
                other.StartFade(0f, fade, mode);
        }

        for (var i = states.Count - 1; i >= 0; i--)
        {
            var s = states[i];
            if (s != state && s.Weight <= 0f && s.IsFadingOut)
                states.RemoveAt(i);
        }

        CurrentState = state;
        return state;
    }

    internal void Update(float deltaTime, Action<AnimationState, AnimationEvent>? onEvent)
    {
        if (CurrentWeight != targetWeight)
        {
            var step = weightSpeed * deltaTime;
            CurrentWeight = CurrentWeight < targetWeight ? Math.Min(targetWeight, CurrentWeight + step) : Math.Max(targetWeight, CurrentWeight - step);
        }

        // Callbacks may play other states on this layer: walk a copy (this layer's own buffer, unless a callback
        // updates the layer again while it is being walked).
        var count = states.Count;
        var nested = walking;
        var copy = nested ? new AnimationState[count] : walkBuffer.Length >= count ? walkBuffer : walkBuffer = new AnimationState[Math.Max(count, 4)];
        states.CopyTo(copy);
        walking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var state = copy[i];
                if (!states.Contains(state))
                    continue;
                state.UpdateWeight(deltaTime);
                state.Advance(deltaTime, onEvent);
            }
        }
        finally
        {
            if (!nested)
            {
                Array.Clear(copy, 0, count);
                walking = false;
            }
        }

        for (var i = states.Count - 1; i >= 0; i--)
        {
            var s = states[i];
            if (s.IsFadingOut && s.Weight <= 0f && s != CurrentState)
                states.RemoveAt(i);
        }
    }

    private AnimationState[] walkBuffer = [];
    private bool walking;

    internal void CollectSamples(List<ClipSample> samples)
    {
        foreach (var state in states)
        {
            if (state.Weight > 0f)
                state.CollectSamples(samples, state.Weight);
        }
    }
}
