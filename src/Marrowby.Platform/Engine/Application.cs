using System.Net.NetworkInformation;
using System.Reflection;

namespace Marrowby.Platform.Engine;

public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>
/// Application facilities of one engine loop: play state, frame pacing, quality level, version and paths,
/// reachability, quitting, and the focus/pause/quit events. Reach the current one through <see cref="Application"/>.
/// </summary>
public sealed class ApplicationState
{
    private static readonly string[] DefaultQualityNames = ["Low", "High"];
    private NetworkReachability? reachabilityOverride;
    private string[] qualityNames = DefaultQualityNames;
    private int qualityLevel = DefaultQualityNames.Length - 1;

    internal ApplicationState()
    {
        version = typeof(ApplicationState).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0";
        persistentDataPath = DefaultPersistentDataPath();
    }

    /// <summary>True while the loop runs (from its creation until it has quit).</summary>
    public bool isPlaying { get; internal set; } = true;

    /// <summary>
    /// True when the loop runs without a window and nobody can answer a question or close an overlay (a headless run);
    /// the runner sets it before the game starts.
    /// </summary>
    public bool isBatchMode { get; set; }

    /// <summary>Frames per second the loop paces itself to; -1 or 0 for as fast as possible (or the display's rate).</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>Vertical blanks to wait per frame (0: no vertical synchronization).</summary>
    public int vSyncCount { get; set; } = 1;

    public string version { get; set; }

    /// <summary>Folder for the preferences store and other persistent files.</summary>
    public string persistentDataPath { get; set; }

    /// <summary>Folder of the program and its content.</summary>
    public string dataPath { get; set; } = AppContext.BaseDirectory;

    /// <summary>Whether the internet can be reached; set it to fake a network state (tests, debug switches), null restores detection.</summary>
    public NetworkReachability internetReachability
    {
        get => reachabilityOverride ?? Detect();
        set => reachabilityOverride = value;
    }

    public void ResetInternetReachability() => reachabilityOverride = null;

    public IReadOnlyList<string> QualityNames => qualityNames;

    public int QualityLevel => qualityLevel;

    /// <summary>Raised after the quality level changes.</summary>
    public event Action<int>? qualityLevelChanged;

    public void SetQualityNames(IReadOnlyList<string> names)
    {
        if (names.Count == 0)
            throw new ArgumentException("At least one quality level is needed.", nameof(names));
        qualityNames = names.ToArray();
        qualityLevel = Math.Clamp(qualityLevel, 0, qualityNames.Length - 1);
    }

    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        var clamped = Math.Clamp(index, 0, qualityNames.Length - 1);
        if (clamped == qualityLevel)
            return;
        qualityLevel = clamped;
        qualityLevelChanged?.Invoke(clamped);
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public event Action<bool>? focusChanged;

    /// <summary>The application was paused (true, e.g. minimised) or resumed (false).</summary>
    public event Action<bool>? pauseChanged;

    /// <summary>Raised once when the application quits, after the behaviours' OnApplicationQuit.</summary>
    public event Action? quitting;

    /// <summary>The link the application was opened through ("" when it was not); the executable sets it from its command line.</summary>
    public string absoluteURL { get; set; } = "";

    /// <summary>Raised, with the link, when the running application is handed a link to open.</summary>
    public event Action<string>? deepLinkActivated;

    /// <summary>Hands the running application a link: it becomes <see cref="absoluteURL"/> and is raised to the subscribers.</summary>
    public void ActivateDeepLink(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        absoluteURL = url;
        var handlers = deepLinkActivated;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)handler)(url);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True once <see cref="Quit"/> was called; the loop stops at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public int ExitCode { get; private set; }

    /// <summary>Puts text on the system clipboard; null where there is none (headless runs). The desktop backend sets it.</summary>
    public Action<string>? clipboardWriter { get; set; }

    /// <summary>Puts the text on the system clipboard; false where there is no clipboard.</summary>
    public bool CopyToClipboard(string text)
    {
        if (clipboardWriter is not { } write)
            return false;
        write(text);
        return true;
    }

    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Reads the options the engine cares about: "--data-dir DIR" sets <see cref="persistentDataPath"/>.</summary>
    public void ApplyCommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count - 1; i++)
        {
            if (args[i] == "--data-dir")
                persistentDataPath = Path.GetFullPath(args[i + 1]);
        }
    }

    internal bool SetFocus(bool focused)
    {
        if (IsFocused == focused)
            return false;
        IsFocused = focused;
        Raise(focusChanged, focused);
        return true;
    }

    internal bool SetPaused(bool paused)
    {
        if (IsPaused == paused)
            return false;
        IsPaused = paused;
        Raise(pauseChanged, paused);
        return true;
    }

    internal void RaiseQuitting()
    {
        var handlers = quitting;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private static void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool>)handler)(value);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private static NetworkReachability Detect()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    private static string DefaultPersistentDataPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Marrowby");
    }
}

/// <summary>Static access to the current loop's <see cref="ApplicationState"/>.</summary>
public static class Application
{
    private static ApplicationState Current => EngineLoop.Current.Application;

    public static bool isPlaying => Current.isPlaying;

    public static bool isBatchMode => Current.isBatchMode;

    public static int targetFrameRate
    {
        get => Current.targetFrameRate;
        set => Current.targetFrameRate = value;
    }

    public static int vSyncCount
    {
        get => Current.vSyncCount;
        set => Current.vSyncCount = value;
    }

    public static string version => Current.version;

    public static string persistentDataPath => Current.persistentDataPath;

    public static string dataPath => Current.dataPath;

    public static NetworkReachability internetReachability
    {
        get => Current.internetReachability;
        set => Current.internetReachability = value;
    }

    public static int QualityLevel => Current.QualityLevel;

    public static IReadOnlyList<string> QualityNames => Current.QualityNames;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => Current.SetQualityLevel(index, applyExpensiveChanges);

    public static void Quit(int exitCode = 0) => Current.Quit(exitCode);

    public static bool CopyToClipboard(string text) => Current.CopyToClipboard(text);

    public static event Action<bool>? focusChanged
    {
        add => Current.focusChanged += value;
        remove => Current.focusChanged -= value;
    }

    public static event Action<bool>? pauseChanged
    {
        add => Current.pauseChanged += value;
        remove => Current.pauseChanged -= value;
    }

    public static event Action? quitting
    {
        add => Current.quitting += value;
        remove => Current.quitting -= value;
    }

    public static string absoluteURL => Current.absoluteURL;

    public static event Action<string>? deepLinkActivated
    {
        add => Current.deepLinkActivated += value;
        remove => Current.deepLinkActivated -= value;
    }
}
