using Marrowby.Platform.Engine;
using QuorrinKit.Audio.Utils;

namespace QuorrinKit.Audio.Modules;

public interface IAudioModule
{
    void InitializeModule();

    void DestroyModule();
}

/// <summary>A module of the audio core: started once by the core, stopped once when the core goes.</summary>
public abstract class AudioModuleBase : Behaviour, IAudioModule
{
    private bool _isInitialized;

    public virtual void InitializeModule()
    {
        if (_isInitialized)
            return;
        InitModule();
        _isInitialized = true;
        DebugAudio.Log(GetType().Name + " has been initialized.");
    }

    public virtual void DestroyModule()
    {
        if (!_isInitialized)
            return;
        _isInitialized = false;
        CleanupModule();
        DebugAudio.Log(GetType().Name + " has been destroyed.");
    }

    public bool IsInitialized() => _isInitialized;

    protected abstract void InitModule();

    protected virtual void CleanupModule()
    {
    }
}

/// <summary>One live instance per type; a second one destroys its own object when it wakes.</summary>
public abstract class AudioSingleton<T> : Behaviour where T : AudioSingleton<T>
{
    private static ref T? _instance => ref Own._instance;

    public static T? Instance => _instance;

    protected override void Awake()
    {
        if (EngineObject.IsNullOrDestroyed(_instance))
        {
            _instance = (T)this;
            EngineObject.DontDestroyOnLoad(SceneObject);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            EngineObject.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    /// <summary>Forgets the live instance (tests that build several cores one after another).</summary>
    internal static void ResetInstanceForTests() => _instance = null;

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public T? _instance;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
