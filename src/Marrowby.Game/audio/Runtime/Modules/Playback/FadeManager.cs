/*
 * Fades voice volumes over time, and also holds two helpers: a persistent object for timed
 * routines and a spawner of debug labels. A fade request cancels the voice's current fade, then
 * StartFade records the new one on the Voice itself and lists it in _fadingVoices. Update, which
 * has to run each frame, first starts the fade-ins waiting for an unmute and then advances the
 * listed fades. A finished fade passes through CompleteFade to ExecuteFadeAction, which may hand
 * the voice back to the VoicePool. Holds are counted in ReleasePreventionCount, so each one taken
 * must be given back when its fade ends or is cancelled.
 */
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Modules.DynamicListener;
using QuorrinKit.Audio.Modules.Playback.Scriptables;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.Playback;

/// <summary>
/// Per-voice volume fades (in, out to a stop, out to the virtual state) with an ease-in-out curve on unscaled time, so
/// they go on while the game's time scale is 0. A fade-out holds its voice (it is neither released for silence nor
/// stolen) until the fade ends or is cancelled; a fade-in holds nothing.
/// </summary>
public sealed class FadeManager
{
    private readonly VoicePool _voicePool;
    /// <summary>
    /// Fading voices in no particular order, because removal swaps the last entry into the gap. A
    /// voice must be listed at most once or its fade would advance twice per frame.
    /// </summary>
    private readonly List<Voice> _fadingVoices = new(32);
    /// <summary>
    /// Voices waiting for the next Update to be unmuted and faded in.
    /// </summary>
    private readonly List<Voice> _pendingUnmuteVoices = new(8);

    public FadeManager(VoicePool voicePool)
    {
        _voicePool = voicePool;
    }

    public int FadingCount => _fadingVoices.Count;

    /// <summary>
    /// Starts from the source's current volume, so a fade-in that interrupts a fade-out at 0.3
    /// rises from 0.3 without a jump.
    /// </summary>
    public void HandleFadeIn(Voice? voice, float targetVolume, float fadeInDuration)
    {
        if (voice?.Source is null) return;
        CancelActiveFade(voice);
        StartFade(voice, voice.Source.volume, targetVolume, fadeInDuration, FadeAction.None, takesHold: false);
    }

    public void HandleFadeOut(SoundEffect? effect, Voice? voice, float durationOverride)
    {
        if (voice?.Source is null) return;
        var duration = GetFadeOutDuration(effect, durationOverride);
        // The old fade has to go first: StartFade adds the voice to the list and takes a hold
        // without checking for an earlier one.
        CancelActiveFade(voice);
        StartFade(voice, voice.Source.volume, 0f, duration, FadeAction.StopAndRelease, takesHold: true);
    }

    public void FadeOutToVirtual(Voice? voice, float duration)
    {
        if (voice?.Source is null) return;
        CancelActiveFade(voice);
        // Set before StartFade, because a duration near zero virtualizes the voice inside that
        // call.
        voice.IsFadingToVirtual = true;
        StartFade(voice, voice.Source.volume, 0f, duration, FadeAction.Virtualize, takesHold: true);
    }

    public void FadeOutAndStop(SoundEffect? effect, IReadOnlyList<Voice>? voices) => FadeOutAndStop(effect, voices, 0f);

    /// <summary>
    /// Skips voices that have no source or are not playing. An override of 0 or less leaves the
    /// length to the effect.
    /// </summary>
    public void FadeOutAndStop(SoundEffect? effect, IReadOnlyList<Voice>? voices, float durationOverride)
    {
        if (voices is null) return;
        // An instant fade releases its voice inside the call, which can shrink the caller's list.
        // Walking backwards and checking the index again keeps the access in range.
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var voice = voices[i];
            if (voice?.Source is null || !voice.Source.isPlaying) continue;
            HandleFadeOut(effect, voice, durationOverride);
        }
    }

    /// <summary>
    /// Compares effects by reference, so another instance with equal settings does not match.
    /// </summary>
    public void FadeOutVoicesMatchingEffect(SoundEffect? effect, IReadOnlyList<Voice>? voices, float durationOverride)
    {
        if (effect is null || voices is null) return;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var voice = voices[i];
            if (voice?.Source is null || !voice.Source.isPlaying || !ReferenceEquals(voice.Effect, effect)) continue;
            HandleFadeOut(effect, voice, durationOverride);
        }
    }

    /// <summary>
    /// Uses each voice's own effect for the default duration, so one call can start fades of
    /// different lengths.
    /// </summary>
    public void FadeOutVoicesForOwner(IReadOnlyList<Voice>? voices, float durationOverride)
    {
        if (voices is null) return;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (i >= voices.Count) continue;
            var voice = voices[i];
            if (voice?.Source is null || !voice.Source.isPlaying) continue;
            HandleFadeOut(voice.Effect, voice, durationOverride);
        }
    }

    /// <summary>
    /// Does not mute the source itself; it only notes the fade, which begins in the next Update. If
    /// called twice before then, the later values win, and the second list entry is dropped because
    /// the flag is already cleared.
    /// </summary>
    public void HandleDelayedUnmuteAndFadeIn(Voice? voice, float targetVolume, float fadeDuration)
    {
        if (voice?.Source is null) return;
        voice.PendingUnmuteTargetVolume = targetVolume;
        voice.PendingUnmuteFadeDuration = fadeDuration;
        voice.PendingUnmuteFadeIn = true;
        _pendingUnmuteVoices.Add(voice);
    }

    /// <summary>
    /// A fade-in started by the first loop is already in _fadingVoices when the second loop runs,
    /// so it advances in the same frame.
    /// </summary>
    public void Update()
    {
        for (var i = _pendingUnmuteVoices.Count - 1; i >= 0; i--)
        {
            var voice = _pendingUnmuteVoices[i];
            if (voice.PendingUnmuteFadeIn && voice.IsActive && voice.Source is not null)
            {
                voice.Source.mute = false;
                voice.PendingUnmuteFadeIn = false;
                // Flag and entry are cleared before HandleFadeIn, so its CancelActiveFade finds
                // nothing pending and leaves this list alone during the loop.
                SwapRemoveFromList(_pendingUnmuteVoices, i);
                HandleFadeIn(voice, voice.PendingUnmuteTargetVolume, voice.PendingUnmuteFadeDuration);
            }
            else
            {
                voice.PendingUnmuteFadeIn = false;
                SwapRemoveFromList(_pendingUnmuteVoices, i);
            }
        }

        var dt = Time.unscaledDeltaTime;
        for (var i = _fadingVoices.Count - 1; i >= 0; i--)
        {
            if (i >= _fadingVoices.Count) continue;
            var voice = _fadingVoices[i];
            // Catches voices that were released or lost their source during the fade. An inactive
            // voice is only unlisted, since ExecuteFadeAction returns early for it.
            if (!voice.IsFading || !voice.IsActive || voice.Source is null)
            {
                CompleteFade(voice, i);
                continue;
            }
            voice.FadeElapsed += dt;
            // Sets the exact target instead of computing it, as a frame rarely lands on the end.
            // This check also keeps the ratio below 1.
            if (voice.FadeElapsed >= voice.FadeDuration)
            {
                voice.Source.volume = voice.FadeTargetVolume;
                CompleteFade(voice, i);
                continue;
            }
            var t = Math.Clamp(voice.FadeElapsed / voice.FadeDuration, 0f, 1f);
            var e = Math.Clamp(EaseInOutQuad(t), 0f, 1f);
            // Fading from 0.8 to 0 over 2 seconds, after 0.5 seconds: t is 0.25, the eased value
            // is 0.125 and the volume is 0.7.
            voice.Source.volume = voice.FadeStartVolume + e * (voice.FadeTargetVolume - voice.FadeStartVolume);
        }
    }

    /// <summary>Ends a running fade without its action and gives back one hold (a cancelled fade-in too), never below 0.</summary>
    public void CancelActiveFade(Voice voice)
    {
        // A pending fade-in must go too, or the next Update would unmute the voice and start it
        // over the fade that replaces this one.
        if (voice.PendingUnmuteFadeIn)
        {
            _pendingUnmuteVoices.Remove(voice);
            voice.PendingUnmuteFadeIn = false;
        }
        if (!voice.IsFading)
            return;
        _fadingVoices.Remove(voice);
        voice.ResetFade();
        if (voice.IsActive)
            voice.ReleasePreventionCount = Math.Max(voice.ReleasePreventionCount - 1, 0);
    }

    /// <summary>
    /// Two parabolas that meet at t = 0.5 with value 0.5. For example, 0.25 gives 0.125 and 0.75
    /// gives 0.875.
    /// </summary>
    public static float EaseInOutQuad(float t) => t < 0.5f ? 2f * t * t : 1f - 0.5f * (2f - 2f * t) * (2f - 2f * t);

    /// <summary>
    /// A positive override wins, then the effect's own duration. With neither the result is 0,
    /// which StartFade treats as instant.
    /// </summary>
    public static float GetFadeOutDuration(SoundEffect? effect, float durationOverride) =>
        durationOverride > 0f ? durationOverride : effect?.FadeOutDuration ?? 0f;

    private void StartFade(Voice voice, float startVolume, float targetVolume, float duration, FadeAction action, bool takesHold)
    {
        if (takesHold && voice.IsActive)
            voice.ReleasePreventionCount++;
        // Too short to spread over frames, so the end volume and action apply at once and nothing
        // is listed. This also keeps a zero duration out of the division in Update.
        if (duration <= 0.0001f)
        {
            if (voice.Source is not null) voice.Source.volume = targetVolume;
            voice.FadeHoldTaken = takesHold;
            ExecuteFadeAction(voice, action);
            return;
        }
        voice.FadeStartVolume = startVolume;
        voice.FadeTargetVolume = targetVolume;
        voice.FadeDuration = duration;
        voice.FadeElapsed = 0f;
        voice.FadeCompletionAction = action;
        voice.FadeHoldTaken = takesHold;
        voice.IsFading = true;
        _fadingVoices.Add(voice);
    }

    /// <summary>
    /// Unlists the voice before running its action, since the action can call into the pool. The
    /// action and the hold flag are saved first because ResetFade clears both; the flag is then
    /// restored for GiveBackHold to read.
    /// </summary>
    private void CompleteFade(Voice voice, int index)
    {
        SwapRemoveFromList(_fadingVoices, index);
        voice.IsFading = false;
        var action = voice.FadeCompletionAction;
        var held = voice.FadeHoldTaken;
        voice.ResetFade();
        voice.FadeHoldTaken = held;
        ExecuteFadeAction(voice, action);
        voice.FadeHoldTaken = false;
    }

    /// <summary>
    /// Runs what the fade ends with. The hold is given back before the pool gets the voice, so the
    /// count no longer includes this fade. None has no case and changes only the hold flag.
    /// </summary>
    private void ExecuteFadeAction(Voice? voice, FadeAction action)
    {
        if (voice is null || !voice.IsActive) return;
        switch (action)
        {
            case FadeAction.Virtualize:
                GiveBackHold(voice);
                _voicePool.VirtualizeVoice(voice);
                break;
            case FadeAction.StopAndRelease:
                if (voice.Source is not null)
                {
                    voice.Source.volume = 0f;
                    voice.Source.Stop();
                }
                GiveBackHold(voice);
                _voicePool.Release(voice);
                break;
        }
        voice.FadeHoldTaken = false;
    }

    /// <summary>
    /// Clearing the flag makes a second call harmless: one fade gives back at most one hold.
    /// </summary>
    private static void GiveBackHold(Voice voice)
    {
        if (voice.FadeHoldTaken)
            voice.ReleasePreventionCount = Math.Max(voice.ReleasePreventionCount - 1, 0);
        voice.FadeHoldTaken = false;
    }

    /// <summary>
    /// Constant-time removal that loses the order: removing index 0 from A, B, C leaves C, B. In a
    /// backward loop the moved entry comes from a higher index, already visited.
    /// </summary>
    private static void SwapRemoveFromList(List<Voice> list, int index)
    {
        var last = list.Count - 1;
        if (index != last)
            list[index] = list[last];
        list.RemoveAt(last);
    }
}

/// <summary>The persistent object on which the playback pipeline runs its timed routines.</summary>
public sealed class SoundCoroutineHelper : Behaviour
{
    /// <summary>
    /// A ref into the per-game state, so assigning to this property writes the stored field.
    /// </summary>
    private static ref SoundCoroutineHelper? _instance => ref Own._instance;

    public static SoundCoroutineHelper? Instance => _instance;

    /// <summary>
    /// Tries the remembered instance, then one already in the scene, and only then creates an
    /// object. The destroyed check matters because a destroyed object can still be referenced.
    /// </summary>
    public static SoundCoroutineHelper GetOrCreateInstance()
    {
        if (!EngineObject.IsNullOrDestroyed(_instance))
            return _instance;
        var existing = SceneManager.FindFirstObjectByType<SoundCoroutineHelper>();
        if (existing is null)
        {
            var sceneObject = new SceneObject("SoundCoroutineHelper");
            EngineObject.DontDestroyOnLoad(sceneObject);
            existing = sceneObject.AddComponent<SoundCoroutineHelper>();
        }
        _instance = existing;
        return existing;
    }

    /// <summary>
    /// Forgets the instance without destroying it, so GetOrCreateInstance can find the same object
    /// again through its scene search.
    /// </summary>
    public static void ResetStaticState() => _instance = null;

    protected override void Awake()
    {
        // Another live instance already holds the role, so this one destroys its whole object, not
        // just the component.
        if (!EngineObject.IsNullOrDestroyed(_instance) && !ReferenceEquals(_instance, this))
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        EngineObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnApplicationQuit() => _instance = null;

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public SoundCoroutineHelper? _instance;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>Short-lived floating labels naming each sound played, while visual debug is on.</summary>
public sealed class DebugManager
{
    public const float DebugTextLifetimeSeconds = 2.0f;
    public const int TextMeshFontSize = 20;

    private readonly ActiveListenerManager? _listenerManager;

    public DebugManager(ActiveListenerManager? listenerManager)
    {
        _listenerManager = listenerManager;
    }

    /// <summary>
    /// Without a listener manager the label is placed at the world origin.
    /// </summary>
    public void SpawnDebugText(string soundName) =>
        SpawnDebugText(soundName, _listenerManager?.GetListenerPosition() ?? System.Numerics.Vector3.Zero);

    public void SpawnDebugText(string soundName, System.Numerics.Vector3 position)
    {
        if (string.IsNullOrEmpty(soundName)) return;
        var label = new SceneObject("DebugText");
        label.Transform.position = position;
        if (!TryAddTextMesh(label, soundName))
        {
            DebugAudio.LogWarning("DebugManager: no 3D text component is available; the label is dropped.");
            EngineObject.Destroy(label);
            return;
        }
        Marrowby.Platform.Tweening.Tweens.DelayedCall(DebugTextLifetimeSeconds, () => EngineObject.Destroy(label), ignoreTimeScale: true);
    }

    // The engine layer has no 3D text mesh to draw world labels with; the label object is made and dropped at once.
    private static bool TryAddTextMesh(SceneObject debugTextObject, string soundName) => false;
}
