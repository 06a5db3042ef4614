using NAudio.Dsp;

namespace Marrowby.Platform.Audio;

/// <summary>
/// The mixer's side of one audio source: what the frame last handed over (clip, pitch, loop, the gains of the
/// listener's view, the output group, the filter) and what only the mixer changes (play position, gain ramp, filter
/// state, the end of a one-shot). The engine copies between the source and its voice under its lock, once per frame
/// (or around every pull without a mixing thread), so the mixer never reads the scene while the frame changes it.
/// </summary>
internal sealed class MixerVoice
{
    // Handed over by the frame.
    internal AudioClip? Clip;
    internal double Pitch = 1;
    internal bool Loop;
    internal bool Held;
    internal float TargetLeft;
    internal float TargetRight;
    internal bool Muted;
    internal float ReverbSend;
    internal AudioMixerGroup? Group;
    internal bool FilterOn;
    internal float FilterCutoff;
    internal float FilterQ;

    // The mixer's own; read back by the frame.
    internal double Position;
    internal double ScheduledStart = double.NegativeInfinity;
    internal bool Ended;
    internal int Revision = -1;

    /// <summary>Played, and due, at the last hand-over and not mixed since: its start may still go ahead of the mix.</summary>
    internal bool Fresh;

    /// <summary>The end of the last block the mix took sound from this voice: where a play before its restart still sounds.</summary>
    internal long SoundsUntil = long.MinValue;

    private float lastLeft = -1f;
    private float lastRight;
    private BiQuadFilter? filterLeft;
    private BiQuadFilter? filterRight;
    private float appliedCutoff;
    private float appliedQ;

    /// <summary>A new play, seek or stop from the frame: its position replaces the mixer's, the gain ramp starts afresh.</summary>
    internal void Restart(double position, double scheduledStart)
    {
        Position = position;
        ScheduledStart = scheduledStart;
        Ended = false;
        lastLeft = -1f;
    }

    internal void DropFilter()
    {
        filterLeft = null;
        filterRight = null;
    }

    /// <summary>
    /// Reads the clip into <paramref name="scratch"/> from <paramref name="startOffset"/>, filters it, pans it into
    /// <paramref name="target"/> and leaves the panned sound in <paramref name="scratch"/> for the reverb send.
    /// False when nothing was produced.
    /// </summary>
    internal bool Render(int frames, int startOffset, Span<float> scratch, Span<float> target, int sampleRate)
    {
        Fresh = false;
        var clip = Clip!;
        var data = clip.Data;
        var channels = clip.channels;
        var length = clip.samples;
        var rate = (double)clip.frequency / sampleRate * Pitch;
        var v = scratch[..(frames * 2)];
        v.Clear();
        if (length == 0 || rate == 0)
            return false;

        var pos = Position;
        var produced = startOffset;
        for (var f = startOffset; f < frames; f++)
        {
            if (pos >= length || pos < 0)
            {
                if (!Loop)
                {
                    Ended = true;
                    break;
                }
                pos = ((pos % length) + length) % length;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= length) i1 = Loop ? 0 : i0;
            if (channels == 1)
            {
                var s = data[i0] + (data[i1] - data[i0]) * frac;
                v[f * 2] = s;
                v[f * 2 + 1] = s;
            }
            else
            {
                v[f * 2] = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                v[f * 2 + 1] = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }
            pos += rate;
            produced = f + 1;
        }
        Position = pos;
        ScheduledStart = double.NegativeInfinity;

        if (FilterOn)
            Filter(v, sampleRate);

        var left = TargetLeft;
        var right = TargetRight;
        if (!Muted)
        {
            var startL = lastLeft < 0f ? left : lastLeft;
            var startR = lastLeft < 0f ? right : lastRight;
            var count = Math.Max(produced - startOffset, 1);
            var stepL = (left - startL) / count;
            var stepR = (right - startR) / count;
            float gl = startL, gr = startR;
            for (var f = startOffset; f < produced; f++)
            {
                gl += stepL;
                gr += stepR;
                target[f * 2] += v[f * 2] * gl;
                target[f * 2 + 1] += v[f * 2 + 1] * gr;
            }
            for (var f = startOffset; f < produced; f++)
            {
                v[f * 2] *= gl;
                v[f * 2 + 1] *= gr;
            }
        }
        lastLeft = left;
        lastRight = right;
        return produced > startOffset;
    }

    private void Filter(Span<float> stereo, int sampleRate)
    {
        var cutoff = Math.Clamp(FilterCutoff, 10f, sampleRate * 0.45f);
        var q = Math.Max(FilterQ, 0.1f);
        if (filterLeft is null || filterRight is null)
        {
            filterLeft = BiQuadFilter.LowPassFilter(sampleRate, cutoff, q);
            filterRight = BiQuadFilter.LowPassFilter(sampleRate, cutoff, q);
        }
        else if (cutoff != appliedCutoff || q != appliedQ)
        {
            filterLeft.SetLowPassFilter(sampleRate, cutoff, q);
            filterRight.SetLowPassFilter(sampleRate, cutoff, q);
        }
        appliedCutoff = cutoff;
        appliedQ = q;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            stereo[i] = filterLeft.Transform(stereo[i]);
            stereo[i + 1] = filterRight.Transform(stereo[i + 1]);
        }
    }
}
