namespace Marrowby.Platform.Animation;

/// <summary>The callbacks of one playing of a state. Playing a state again starts a new, empty sequence.</summary>
public sealed class AnimationEventSequence
{
    /// <summary>Called once when the state's normalised time reaches <see cref="AnimationState.NormalizedEndTime"/>.
    /// Assign to replace, or add with +=.</summary>
    public Action? OnEnd { get; set; }
}

/// <summary>A clip sampled for posing: the clip, where in it (0..1 of one loop) and with what weight.</summary>
public readonly record struct ClipSample(AnimationClip Clip, float NormalizedTime, float Weight);

/// <summary>
/// A clip or mixer playing on a layer: its weight (fading towards a target), its time, speed and end time, and the
/// event sequence whose end callback fires once when the end time is reached.
/// </summary>
public abstract class AnimationState
{
    private float normalizedTime;
    private bool endFired;
    private float fadeSpeed;

    internal AnimationState(AnimationLayer layer, object key)
    {
        Layer = layer;
        Key = key;
    }

    public AnimationLayer Layer { get; }

    internal object Key { get; }

    /// <summary>Length in seconds of one run through the state.</summary>
    public abstract float Length { get; }

    public abstract bool IsLooping { get; }

    /// <summary>Current weight on its layer, 0..1.</summary>
    public float Weight { get; internal set; }

    /// <summary>The weight the state is fading to.</summary>
    public float TargetWeight { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>False once stopped; a stopped state neither advances nor fires.</summary>
    public bool IsPlaying { get; internal set; } = true;

    /// <summary>Progress in lengths: 0 at the start, 1 at the end of the first run, 2.5 halfway through the third loop.
    /// Setting it moves the state without firing the events in between.</summary>
    public float NormalizedTime
    {
        get => normalizedTime;
        set
        {
            normalizedTime = value;
            endFired = normalizedTime >= NormalizedEndTime;
        }
    }

    /// <summary>Time in seconds since the start.</summary>
    public float Time
    {
        get => normalizedTime * Length;
        set => NormalizedTime = Length > 0 ? value / Length : 0f;
    }

    /// <summary>The normalised time at which <see cref="Events"/>.OnEnd fires (1 unless changed).</summary>
    public float NormalizedEndTime { get; set; } = 1f;

    public AnimationEventSequence Events { get; private set; } = new();

    internal bool IsFadingOut => TargetWeight <= 0f;

    internal void StartFade(float target, float duration, FadeMode mode)
    {
        TargetWeight = target;
        if (duration <= 0f)
        {
            Weight = target;
            fadeSpeed = 0f;
            return;
        }

        fadeSpeed = mode == FadeMode.FixedSpeed ? 1f / duration : Math.Abs(target - Weight) / duration;
    }

    internal void BeginPlaying()
    {
        // Every play starts with an empty sequence; one nothing was set on is as good as new (no allocation when a
        // state is played again every frame).
        if (Events is null || Events.OnEnd is not null)
            Events = new AnimationEventSequence();
        IsPlaying = true;
        endFired = normalizedTime >= NormalizedEndTime;
    }

    internal void UpdateWeight(float deltaTime)
    {
        if (Weight == TargetWeight)
            return;
        var step = fadeSpeed * deltaTime;
        Weight = Weight < TargetWeight ? Math.Min(TargetWeight, Weight + step) : Math.Max(TargetWeight, Weight - step);
    }

    /// <summary>Moves time on, fires clip events passed over (not while fading out), then the end callback.</summary>
    internal void Advance(float deltaTime, Action<AnimationState, AnimationEvent>? onEvent)
    {
        if (!IsPlaying)
            return;
        var before = normalizedTime;
        var length = Length;
        normalizedTime = length > 0f ? normalizedTime + deltaTime * Speed / length : Math.Max(normalizedTime, 1f);
        if (onEvent != null && !IsFadingOut && normalizedTime > before)
            FireEvents(before, normalizedTime, onEvent);
        if (!endFired && normalizedTime >= NormalizedEndTime)
        {
            endFired = true;
            Events.OnEnd?.Invoke();
        }
    }

    private protected virtual void FireEvents(float from, float to, Action<AnimationState, AnimationEvent> onEvent)
    {
    }

    /// <summary>Fires each event of <paramref name="clip"/> whose moment lies in [from, to) of normalised time, once per loop.</summary>
    private protected void FireClipEvents(AnimationClip clip, bool looping, float from, float to, Action<AnimationState, AnimationEvent> onEvent)
    {
        if (clip.Length <= 0f)
            return;
        var count = clip.Events.Count;
        if (count == 0)
            return;
        // Events in time order (ties in list order), sorted into a buffer of this state's own: a callback may
        // change the clip's list, and a frame must not allocate.
        AnimationEvent[] events;
        if (firingDepth > 0)
        {
            events = new AnimationEvent[count]; // an event callback advanced this state again: the outer walk keeps its buffer
        }
        else
        {
            if (sortedEvents.Length < count)
                sortedEvents = new AnimationEvent[Math.Max(count, 4)];
            events = sortedEvents;
        }

        for (var i = 0; i < count; i++)
        {
            var evt = clip.Events[i];
            var j = i - 1;
            while (j >= 0 && events[j].Time > evt.Time)
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = evt;
        }

        var firstLoop = looping ? MathF.Floor(from) : 0f;
        var lastLoop = looping ? MathF.Floor(to) : 0f;
        firingDepth++;
        try
        {
            for (var loop = firstLoop; loop <= lastLoop; loop++)
            {
                for (var i = 0; i < count; i++)
                {
                    var evt = events[i];
                    var at = loop + Math.Clamp(evt.Time / clip.Length, 0f, 1f);
                    if (at >= from && at < to)
                        onEvent(this, evt);
                }
            }
        }
        finally
        {
            firingDepth--;
        }
    }

    private AnimationEvent[] sortedEvents = [];
    private int firingDepth;

    internal abstract void CollectSamples(List<ClipSample> samples, float weight);

    /// <summary>Where in one run a pose is taken: the fraction of the loop, or clamped to the end for one-shots.</summary>
    private protected float PoseTime => IsLooping ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
}

/// <summary>One clip playing.</summary>
public sealed class ClipState : AnimationState
{
    internal ClipState(AnimationLayer layer, AnimationClip clip) : base(layer, clip) => Clip = clip;

    public AnimationClip Clip { get; }

    public override float Length => Clip.Length;

    public override bool IsLooping => Clip.IsLooping;

    private protected override void FireEvents(float from, float to, Action<AnimationState, AnimationEvent> onEvent) =>
        FireClipEvents(Clip, IsLooping, from, to, onEvent);

    internal override void CollectSamples(List<ClipSample> samples, float weight) => samples.Add(new ClipSample(Clip, PoseTime, weight));
}

/// <summary>
/// A 1-D blend: each child clip has full weight at its threshold and the weights fall linearly to the neighbours'
/// thresholds. Below the first threshold the first clip has all the weight, above the last the last one. All children
/// run in step (one shared normalised time), so the length is the weighted mean of the children's lengths.
/// </summary>
public sealed class LinearMixerState : AnimationState
{
    private readonly MixerChild[] children;
    private readonly float[] thresholds;
    private readonly float[] weights;
    private float parameter;

    internal LinearMixerState(AnimationLayer layer, LinearMixerTransition transition) : base(layer, transition)
    {
        children = transition.Children.OrderBy(c => c.Threshold).ToArray();
        thresholds = children.Select(c => c.Threshold).ToArray();
        weights = new float[children.Length];
        Parameter = transition.DefaultParameter;
    }

    public IReadOnlyList<MixerChild> Children => children;

    public float Parameter
    {
        get => parameter;
        set
        {
            parameter = value;
            CalculateWeights(thresholds, value, weights);
        }
    }

    /// <summary>The weight of child <paramref name="index"/> (in threshold order) at the current parameter.</summary>
    public float ChildWeight(int index) => weights[index];

    public override float Length
    {
        get
        {
            var length = 0f;
            for (var i = 0; i < children.Length; i++)
                length += weights[i] * children[i].Clip.Length;
            return length;
        }
    }

    public override bool IsLooping => children.Length == 0 || children.All(c => c.Clip.IsLooping);

    /// <summary>Weights for sorted <paramref name="thresholds"/> at <paramref name="parameter"/>: at most two non-zero, summing to 1.</summary>
    public static void CalculateWeights(float[] thresholds, float parameter, float[] weights)
    {
        Array.Clear(weights);
        var n = thresholds.Length;
        if (n == 0)
            return;
        if (parameter <= thresholds[0])
        {
            weights[0] = 1f;
            return;
        }

        if (parameter >= thresholds[n - 1])
        {
            weights[n - 1] = 1f;
            return;
        }

        for (var i = 0; i < n - 1; i++)
        {
            var a = thresholds[i];
            var b = thresholds[i + 1];
            if (parameter < a || parameter > b)
                continue;
            var t = b > a ? (parameter - a) / (b - a) : 0f;
            weights[i] = 1f - t;
            weights[i + 1] = t;
            return;
        }
    }

    internal override void CollectSamples(List<ClipSample> samples, float weight)
    {
        for (var i = 0; i < children.Length; i++)
        {
            if (weights[i] > 0f)
                samples.Add(new ClipSample(children[i].Clip, PoseTime, weight * weights[i]));
        }
    }
}
