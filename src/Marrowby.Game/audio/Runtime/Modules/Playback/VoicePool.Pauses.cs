
namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>A voice's own pauses (by its caller and by the time) and its holds against release.</summary>
public sealed partial class VoicePool
{
    public void PauseVoice(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        voice.IsPaused = true;
        if (voice.Source is { isPlaying: true } s) s.Pause();
    }

    public void ResumeVoice(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        voice.IsPaused = false;
        // Resuming unpauses the source; only the global pause, which gives every source back itself, holds it.
        if (voice.Source is { } s && !(IsGloballyPaused?.Invoke() ?? false)) s.UnPause();
    }

    public void AutoPauseVoice(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        voice.IsAutoPaused = true;
        voice.Source?.Pause();
    }

    public void AutoResumeVoice(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        voice.IsAutoPaused = false;
        if (voice.Source is { } s && !(IsGloballyPaused?.Invoke() ?? false)) s.UnPause();
    }

    public void PreventRelease(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        voice.ReleasePreventionCount++;
    }

    public void AllowRelease(Voice? voice)
    {
        if (voice is null || !voice.IsActive) return;
        voice.ReleasePreventionCount = Math.Max(voice.ReleasePreventionCount - 1, 0);
    }
}
