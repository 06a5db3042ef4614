using Marrowby.Platform.Audio;
using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules.Mixer;

/// <summary>The canonical mixer: the one instance all sound is routed to and all parameters are written on.</summary>
public static class MixerGuard
{
    private static Dictionary<AudioMixerGroup, AudioMixerGroup> _groupRemap => Own._groupRemap;

    public static AudioMixer? CanonicalMixer
    {
        get => Own.CanonicalMixer;
        set => Own.CanonicalMixer = value;
    }

    public static void SetCanonical(AudioMixer? mixer)
    {
        CanonicalMixer = mixer;
        _groupRemap.Clear();
    }

    public static AudioMixer? EnsureCanonical(AudioMixer? mixer) => CanonicalMixer is null || mixer is null ? mixer : CanonicalMixer;

    public static AudioMixerGroup? EnsureCanonical(AudioMixerGroup? group, string? pathHint)
    {
        var canonical = CanonicalMixer;
        if (group is null || canonical is null) return group;
        if (ReferenceEquals(group.audioMixer, canonical)) return group;
        if (_groupRemap.TryGetValue(group, out var mapped)) return mapped;
        if (!string.IsNullOrEmpty(pathHint))
        {
            var found = canonical.FindMatchingGroups(pathHint);
            if (found.Length > 0)
                return _groupRemap[group] = found[0];
        }
        foreach (var candidate in canonical.Groups)
        {
            if (candidate.name == group.name)
                return _groupRemap[group] = candidate;
        }
        return group;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public readonly Dictionary<AudioMixerGroup, AudioMixerGroup> _groupRemap = new(ReferenceEqualityComparer.Instance);
        public AudioMixer? CanonicalMixer;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>Finds groups of the canonical mixer by path, caching the answers.</summary>
public static class MixerRoutingResolver
{
    private static Dictionary<string, AudioMixerGroup> _byPath => Own._byPath;

    public static AudioMixerGroup? ResolveByPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var mixer = MixerGuard.CanonicalMixer;
        if (mixer is null)
        {
            DebugAudio.LogWarning("MixerRoutingResolver: Canonical mixer is not set yet.");
            return null;
        }
        if (_byPath.TryGetValue(path, out var cached) && ReferenceEquals(cached.audioMixer, mixer)) return cached;
        var found = mixer.FindMatchingGroups(path);
        if (found.Length > 0)
            return _byPath[path] = found[0];
        DebugAudio.LogWarning("MixerRoutingResolver: No group found for path '" + path + "'.");
        return null;
    }

    public static AudioMixerGroup? NormalizeGroup(AudioMixerGroup? group, string? pathHint)
    {
        if (!string.IsNullOrEmpty(pathHint) && ResolveByPath(pathHint) is { } byPath) return byPath;
        return MixerGuard.EnsureCanonical(group, pathHint);
    }

    public static void ClearCache() => _byPath.Clear();

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public readonly Dictionary<string, AudioMixerGroup> _byPath = new(StringComparer.Ordinal);
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>Declares the game's mixer asset canonical when it starts (one resolver lives; a second destroys itself).</summary>
public sealed class AddressablesMixerResolver : Behaviour
{
    /// <summary>The live resolver of the game on the current engine loop.</summary>
    public static AddressablesMixerResolver? Instance
    {
        get => Marrowby.Platform.Engine.EngineLoop.Current.State<Live>().Resolver;
        private set => Marrowby.Platform.Engine.EngineLoop.Current.State<Live>().Resolver = value;
    }

    private sealed class Live
    {
        public AddressablesMixerResolver? Resolver;
    }

    /// <summary>The mixer asset (a catalogue key in the template document).</summary>
    public AudioMixer? mixerRef;

    public bool IsReady { get; private set; }

    public AudioMixer? Mixer { get; private set; }

    protected override void Awake()
    {
        if (!EngineObject.IsNullOrDestroyed(Instance) && !ReferenceEquals(Instance, this))
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        EngineObject.DontDestroyOnLoad(SceneObject);
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Initialize()
    {
        if (IsReady) return;
        if (mixerRef is null)
        {
            DebugAudio.LogError("AudioMixerResolver: AssetReference not set.");
            return;
        }
        Mixer = mixerRef;
        IsReady = true;
        MixerGuard.SetCanonical(mixerRef);
    }
}
