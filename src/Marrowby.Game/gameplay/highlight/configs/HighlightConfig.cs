using Marrowby.Platform.Engine;
using Marrowby.Platform.Tweening;

namespace Code.Gameplay.Highlight.Configs;

/// <summary>
/// One kind of flash: its length, its strength over normalised time and its colour by strength. Documents give the
/// strength as keys of (time, value) and the colour as one flash colour; code may set a curve and a gradient.
/// </summary>
public sealed class HighlightConfig
{
    public HighlightTypeId typeId;
    public float duration = 0.3f;

    /// <summary>Strength keys (time 0..1, value 0..1), linear between them; empty: up to 1 at 0.3 and back to 0.</summary>
    public List<StrengthKey> strength = new();

    /// <summary>The flash colour at full strength (the colour at strength 0 is the renderer's own).</summary>
    public Color flashColor = Color.White;

    public AnimationCurve? animationCurve;
    public Gradient? gradient;

    public sealed class StrengthKey
    {
        public float time;
        public float value;
    }

    public HighlightTypeId TypeId => typeId;
    public float Duration => duration;

    public AnimationCurve AnimationCurve => animationCurve ??= strength.Count > 0
        ? new AnimationCurve(strength.Select(k => new Keyframe(k.time, k.value)).ToArray())
        : new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));

    public Gradient Gradient => gradient ??= new Gradient(
        [new GradientColorKey(flashColor, 0f), new GradientColorKey(flashColor, 1f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
}
