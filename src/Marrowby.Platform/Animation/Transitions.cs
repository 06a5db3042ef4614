namespace Marrowby.Platform.Animation;

/// <summary>How a fade's speed is chosen.</summary>
public enum FadeMode
{
    /// <summary>Every weight reaches its target after the fade duration, whatever it started from.</summary>
    FixedDuration = 0,

    /// <summary>Weights move at 1 / fade duration per second, so a half-faded state gets there sooner.</summary>
    FixedSpeed = 1,
}

/// <summary>Something a layer can play: it names the state it plays and how to fade to it.</summary>
public interface ITransition
{
    float FadeDuration { get; }

    float Speed { get; }

    /// <summary>Where a newly played state starts (NaN: carry on from where the state is).</summary>
    float NormalizedStartTime { get; }
}

/// <summary>One clip with a fade duration.</summary>
public sealed class ClipTransition : ITransition
{
    public ClipTransition()
    {
    }

    public ClipTransition(AnimationClip clip, float fadeDuration = 0.25f)
    {
        Clip = clip;
        FadeDuration = fadeDuration;
    }

    public AnimationClip? Clip { get; set; }

    public float FadeDuration { get; set; } = 0.25f;

    public float Speed { get; set; } = 1f;

    public float NormalizedStartTime { get; set; } = float.NaN;

    public bool IsValid => Clip != null;
}

/// <summary>One child of a linear mixer: a clip and the parameter value at which it has full weight.</summary>
public sealed record MixerChild(AnimationClip Clip, float Threshold);

/// <summary>A 1-D blend of clips by one parameter (locomotion by speed).</summary>
public sealed class LinearMixerTransition : ITransition
{
    public List<MixerChild> Children { get; set; } = new();

    public float FadeDuration { get; set; } = 0.25f;

    public float Speed { get; set; } = 1f;

    public float NormalizedStartTime { get; set; } = float.NaN;

    /// <summary>The parameter a newly created state starts with.</summary>
    public float DefaultParameter { get; set; }

    public LinearMixerTransition Add(AnimationClip clip, float threshold)
    {
        Children.Add(new MixerChild(clip, threshold));
        return this;
    }

    /// <summary>A copy with its own child list; states made from the copy are separate from those of the original.</summary>
    public LinearMixerTransition Clone() => new()
    {
        Children = new List<MixerChild>(Children),
        FadeDuration = FadeDuration,
        Speed = Speed,
        NormalizedStartTime = NormalizedStartTime,
        DefaultParameter = DefaultParameter,
    };
}
