namespace Marrowby.Platform.Audio;

/// <summary>The mixer's half of the engine: everything here runs under the engine's lock and reads only the voices.</summary>
public sealed partial class AudioEngine
{
    private readonly List<MixerVoice> mixVoices = new(64);
    private readonly List<AudioMixerGroup> mixGroups = new(16);
    private readonly float[] output = new float[BlockFrames * OutputChannels];
    private readonly float[] voice = new float[BlockFrames * OutputChannels];
    private readonly float[] reverbSend = new float[BlockFrames];
    private readonly float[] startBlock = new float[BlockFrames * OutputChannels];
    private readonly SimpleReverb reverb = new(OutputSampleRate);
    private readonly MasterLimiter limiter = new(OutputSampleRate);
    private float mixReverbLevel;
    private bool mixingAhead;

    private void MixInto(Span<float> buffer, Span<float> unlimited)
    {
        var frames = buffer.Length / OutputChannels;
        var keepUnlimited = unlimited.Length >= frames * OutputChannels;
        var done = 0;
        while (done < frames)
        {
            var n = Math.Min(BlockFrames, frames - done);
            MixBlock(n, keepUnlimited ? unlimited.Slice(done * OutputChannels, n * OutputChannels) : Span<float>.Empty);
            output.AsSpan(0, n * OutputChannels).CopyTo(buffer.Slice(done * OutputChannels));
            done += n;
        }
    }

    private void MixBlock(int frames, Span<float> unlimited)
    {
        var samples = frames * OutputChannels;
        var outSpan = output.AsSpan(0, samples);
        outSpan.Clear();
        reverbSend.AsSpan(0, frames).Clear();
        for (var g = 0; g < mixGroups.Count; g++)
        {
            var group = mixGroups[g];
            group.Bus.AsSpan(0, samples).Clear();
            group.BusUsed = false;
        }

        var blockStart = framesRendered;
        var blockStartTime = (double)blockStart / OutputSampleRate;
        for (var i = 0; i < mixVoices.Count; i++)
        {
            var v = mixVoices[i];
            if (v.Ended || v.Held || v.Clip is null)
                continue;
            // Started before its clip was made: it stays where it is, silent, until the clip is ready.
            if (mixingAhead && !v.Clip.IsReady)
                continue;

            var startOffset = 0;
            if (v.ScheduledStart > blockStartTime)
            {
                var startFrame = (long)Math.Ceiling(v.ScheduledStart * OutputSampleRate);
                if (startFrame >= blockStart + frames) continue;
                startOffset = (int)Math.Max(0, startFrame - blockStart);
            }

            var group = v.Group;
            Span<float> target;
            if (group is not null && group.Bus.Length >= samples)
            {
                target = group.Bus.AsSpan(0, samples);
                MarkUsed(group);
            }
            else
            {
                target = outSpan;
            }

            var rendered = v.Render(frames, startOffset, voice, target, OutputSampleRate);
            if (rendered) v.SoundsUntil = blockStart + frames;
            if (rendered && mixReverbLevel > 0f && v.ReverbSend > 0f)
            {
                var send = v.ReverbSend;
                for (var f = 0; f < frames; f++)
                    reverbSend[f] += (voice[f * 2] + voice[f * 2 + 1]) * 0.5f * send;
            }
        }

        // Children come after their parents in each mixer: summing backwards adds every child before its parent.
        for (var g = mixGroups.Count - 1; g >= 0; g--)
        {
            var group = mixGroups[g];
            if (!group.BusUsed) continue;
            group.Process(frames, OutputSampleRate);
            var bus = group.Bus.AsSpan(0, samples);
            var into = group.Parent is null ? outSpan : group.Parent.Bus.AsSpan(0, samples);
            for (var s = 0; s < samples; s++)
                into[s] += bus[s];
        }

        if (mixReverbLevel > 0f || reverb.IsRinging)
            reverb.Process(reverbSend.AsSpan(0, frames), outSpan, mixReverbLevel);

        if (!unlimited.IsEmpty)
            outSpan.CopyTo(unlimited);
        limiter.Process(outSpan);
        Volatile.Write(ref framesRendered, blockStart + frames);
    }

    /// <summary>
    /// The starts of the one-shots played since the last round, each mixed alone (with its group's level) over the
    /// frames the ring already holds ahead of the device, <paramref name="into"/> (interleaved stereo, ending where the
    /// mix has got to): a mixing thread adds them there, so a new sound waits for the device and not for the ring too.
    /// Each carries on from there in the mix. False, and <paramref name="into"/> untouched, when no sound starts.
    /// <para>
    /// Only a one-shot that is due now, audible, not held, with its clip made, its groups' low-pass filters open and
    /// nothing left of a play before in these frames is started this way: a loop (music, ambience), a sound fading in
    /// from silence, a restart of a sound still sounding or a muffled group's sound starts in the mix as before (the
    /// groups' filters run with the mix and cannot go back). A start taken ahead sends nothing to the reverb: the sound's
    /// reverb sets in where it joins the mix.
    /// </para>
    /// </summary>
    internal bool MixStartsAhead(Span<float> into)
    {
        var frames = into.Length / OutputChannels;
        if (frames == 0) return false;
        var any = false;
        lock (mixLock)
        {
            var now = framesRendered;
            for (var i = 0; i < mixVoices.Count; i++)
            {
                var v = mixVoices[i];
                // Still sounding ahead of the device from its play before: its restart cuts it at the ring's end, as ever.
                if (!MayStartAhead(v, now) || v.SoundsUntil > now - frames) continue;
                if (!OpenChain(v.Group, out var groupGain) || groupGain == 0f) continue;
                if (!any) into.Clear();
                any = true;
                for (var done = 0; done < frames && !v.Ended; done += BlockFrames)
                {
                    var n = Math.Min(BlockFrames, frames - done);
                    var alone = startBlock.AsSpan(0, n * OutputChannels);
                    alone.Clear();
                    v.Render(n, 0, voice, alone, OutputSampleRate);
                    var at = into.Slice(done * OutputChannels, alone.Length);
                    for (var s = 0; s < alone.Length; s++)
                        at[s] += alone[s] * groupGain;
                }
            }
        }
        return any;
    }

    /// <summary>Whether a sound played since the last round may start ahead of the mix (<see cref="MixStartsAhead"/>).</summary>
    internal bool AnyStartAhead()
    {
        lock (mixLock)
        {
            for (var i = 0; i < mixVoices.Count; i++)
                if (MayStartAhead(mixVoices[i], framesRendered)) return true;
        }
        return false;
    }

    /// <summary>
    /// A one-shot played for now, audible, with its clip made and not mixed yet: not one played for later, nor one
    /// silent for now (fading in, its clip is not spent unheard).
    /// </summary>
    private static bool MayStartAhead(MixerVoice v, long now) =>
        v.Fresh && !v.Loop && !v.Ended && !v.Held && !v.Muted && v.Clip is { IsReady: true }
        && v.ScheduledStart * OutputSampleRate <= now + 0.5 && (v.TargetLeft != 0f || v.TargetRight != 0f);

    /// <summary>The level of a group and its parents as last handed over; false when one of them filters its sound.</summary>
    private static bool OpenChain(AudioMixerGroup? group, out float gain)
    {
        gain = 1f;
        for (var g = group; g is not null; g = g.Parent)
        {
            if (g.MixCutoffHz < AudioMixer.OpenCutoff) return false;
            gain *= AudioMixer.DbToGain(g.MixVolumeDb);
        }
        return true;
    }

    private static void MarkUsed(AudioMixerGroup group)
    {
        for (var g = group; g is not null && !g.BusUsed; g = g.Parent)
            g.BusUsed = true;
    }
}
