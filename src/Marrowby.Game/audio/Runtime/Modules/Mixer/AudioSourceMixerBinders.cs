using System.Collections;
using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.Mixer;

/// <summary>
/// Routes the audio source of its object to a group of the canonical mixer found by <see cref="groupPath"/> (else the
/// fallback group mapped onto the canonical mixer). Enabled before the mixer is loaded, it binds in the first frame
/// that finds the mixer there; it binds again on each enable unless <see cref="rebindOnEnable"/> is off.
/// </summary>
public sealed class AudioSourceMixerBinder : Behaviour
{
    public string groupPath = "";
    public AudioMixerGroup? groupFallback;
    public bool rebindOnEnable = true;

    private AudioSource? _audioSource;
    private bool _bound;
    private Coroutine? _wait;

    protected override void Awake() => _audioSource = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        if (_bound && !rebindOnEnable)
            return;
        BindOrWait();
    }

    protected override void OnDisable() => StopWait();

    /// <summary>Routes the source to the group the path (or the fallback) names now; a path that names no group leaves its output as it is.</summary>
    public void Bind()
    {
        var group = MixerRoutingResolver.NormalizeGroup(groupFallback, groupPath);
        if (group is null)
        {
            DebugAudio.LogWarning("AudioSourceMixerBinder on '" + SceneObject.Name + "': could not resolve group for path '" + groupPath + "'. AudioSource will use its existing output.");
            return;
        }
        if (_audioSource is null)
        {
            DebugAudio.LogWarning("AudioSourceMixerBinder on '" + SceneObject.Name + "': there is no AudioSource on the object to bind.");
            return;
        }
        _audioSource.outputAudioMixerGroup = group;
        _bound = true;
        DebugAudio.Log("AudioSourceMixerBinder on '" + SceneObject.Name + "': bound to group '" + group.name + "'.");
    }

    /// <summary>Binds again: at once when the canonical mixer is there, else once it is.</summary>
    public void Rebind()
    {
        _bound = false;
        BindOrWait();
    }

    public void SetGroupPath(string newPath)
    {
        groupPath = newPath;
        Rebind();
    }

    private void BindOrWait()
    {
        if (MixerGuard.CanonicalMixer is not null)
        {
            Bind();
            return;
        }
        StopWait();
        _wait = this.StartCoroutine(BindWhenCanonical());
    }

    private IEnumerator BindWhenCanonical()
    {
        while (MixerGuard.CanonicalMixer is null)
            yield return null;
        _wait = null;
        Bind();
    }

    private void StopWait()
    {
        if (_wait is not null)
            this.StopCoroutine(_wait);
        _wait = null;
    }
}

/// <summary>
/// Routes an audio source (its own, or the object's) to the canonical mixer's group at <see cref="outputPath"/>. A path
/// that names no group leaves the source with no group (straight to the listener) until a later bind; a source enabled
/// before the mixer is loaded is bound in the first frame that finds it.
/// </summary>
public sealed class LooseAudioSourceMixerPathResolver : Behaviour
{
    public AudioSource? source;
    public string outputPath = "";

    private Coroutine? _waitRoutine;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        BindNow();
        if (source?.outputAudioMixerGroup is null && MixerGuard.CanonicalMixer is null)
        {
            StopWait();
            _waitRoutine = this.StartCoroutine(BindWhenCanonical());
        }
    }

    protected override void OnDisable() => StopWait();

    public void BindNow()
    {
        source ??= GetComponent<AudioSource>();
        if (source is null)
            return;
        source.outputAudioMixerGroup = MixerRoutingResolver.ResolveByPath(outputPath);
    }

    private IEnumerator BindWhenCanonical()
    {
        while (MixerGuard.CanonicalMixer is null)
            yield return null;
        _waitRoutine = null;
        BindNow();
    }

    private void StopWait()
    {
        if (_waitRoutine is not null)
            this.StopCoroutine(_waitRoutine);
        _waitRoutine = null;
    }
}
