using Marrowby.Platform.Audio;
using Marrowby.Platform.Tweening;

namespace QuorrinKit.Audio.Utils;

/// <summary>The two tweens the package needs: a source's volume and a mixer parameter.</summary>
public static class TweenAudioShim
{
    /// <summary>Fades the source's volume to <paramref name="endValue"/> clamped to [0, 1]; the source is the tween's target.</summary>
    public static Tweener<float> DOFade(AudioSource target, float endValue, float duration)
    {
        var tween = Tweens.To(() => target.volume, v => target.volume = v, Math.Clamp(endValue, 0f, 1f), duration);
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Tweens an exposed mixer parameter (read as 0 when the mixer lacks it) to <paramref name="endValue"/>; the mixer is the target.</summary>
    public static Tweener<float> DOSetFloat(AudioMixer target, string floatName, float endValue, float duration)
    {
        var tween = Tweens.To(() => target.GetFloat(floatName, out var v) ? v : 0f, v => target.SetFloat(floatName, v), endValue, duration);
        tween.SetTarget(target);
        return tween;
    }
}
