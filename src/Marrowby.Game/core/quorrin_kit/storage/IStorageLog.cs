using Marrowby.Platform.Engine;

namespace QuorrinKit.Storage;

/// <summary>Where the storage code writes its log lines.</summary>
public interface IStorageLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);

    /// <summary>An error the game expects and handles (the disk refused a save): the line alone, with no stack trace.</summary>
    void ErrorLine(string message) => Error(message);

    /// <summary>An error that repeats one already logged: the line alone, without where it came from again.</summary>
    void ErrorAgain(string message) => ErrorLine(message);
}

/// <summary>The engine's log.</summary>
public sealed class EngineStorageLog : IStorageLog
{
    public static readonly EngineStorageLog Instance = new();

    public void Info(string message) => EngineLog.Log(message);

    public void Warning(string message) => EngineLog.LogWarning(message);

    public void Error(string message) => EngineLog.LogError(message);

    public void ErrorLine(string message) => EngineLog.LogErrorLine(message);

    public void ErrorAgain(string message) => EngineLog.LogErrorLine(message);
}
