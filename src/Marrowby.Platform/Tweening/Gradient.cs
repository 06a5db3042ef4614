using Marrowby.Platform.Engine;
using Newtonsoft.Json;

namespace Marrowby.Platform.Tweening;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key's value holds until the next key's time.</summary>
    Fixed = 1,
}

/// <summary>
/// A colour gradient over 0..1: red, green and blue come from the colour keys, alpha from the alpha keys, each
/// blended (or held) between neighbours and kept at the end keys outside them. Without colour keys the colour
/// is white; without alpha keys the alpha is 1.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];
    private float[] colorTimes = [];
    private float[] alphaTimes = [];

    public Gradient()
    {
    }

    [JsonConstructor]
    public Gradient(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys, GradientMode mode = GradientMode.Blend)
    {
        SetKeys(colorKeys ?? [], alphaKeys ?? []);
        Mode = mode;
    }

    public GradientMode Mode { get; set; }

    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set => SetKeys(value ?? [], alphaKeys);
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set => SetKeys(colorKeys, value ?? []);
    }

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = SortColor(colors ?? []);
        alphaKeys = SortAlpha(alphas ?? []);
        colorTimes = colorKeys.Select(k => k.Time).ToArray();
        alphaTimes = alphaKeys.Select(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        var c = colorKeys;
        if (c.Length > 0)
        {
            var (i, j, f) = Locate(colorTimes, time);
            var x = c[i].Color;
            var y = c[j].Color;
            r = x.R + (y.R - x.R) * f;
            g = x.G + (y.G - x.G) * f;
            b = x.B + (y.B - x.B) * f;
        }

        var al = alphaKeys;
        if (al.Length > 0)
        {
            var (i, j, f) = Locate(alphaTimes, time);
            a = al[i].Alpha + (al[j].Alpha - al[i].Alpha) * f;
        }

        return new Color(r, g, b, a);
    }

    // Returns the two keys around the time and the blend factor between them.
    private (int, int, float) Locate(float[] times, float time)
    {
        if (float.IsNaN(time) || time <= times[0])
        {
            return (0, 0, 0f);
        }

        var last = times.Length - 1;
        if (time >= times[last])
        {
            return (last, last, 0f);
        }

        var lo = 0;
        while (lo + 1 < last && times[lo + 1] <= time)
        {
            lo++;
        }

        if (Mode == GradientMode.Fixed)
        {
            return (lo, lo, 0f);
        }

        var t0 = times[lo];
        var t1 = times[lo + 1];
        var f = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        return (lo, lo + 1, f);
    }

    private static GradientColorKey[] SortColor(GradientColorKey[] keys)
    {
        var copy = (GradientColorKey[])keys.Clone();
        var ordered = copy.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
        return ordered;
    }

    private static GradientAlphaKey[] SortAlpha(GradientAlphaKey[] keys)
    {
        var copy = (GradientAlphaKey[])keys.Clone();
        return copy.Select((k, i) => (k, i)).OrderBy(p => p.k.Time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }
}
