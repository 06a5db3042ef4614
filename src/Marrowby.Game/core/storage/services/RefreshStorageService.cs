using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Code.Storage.Services;

/// <summary>Saves the progress when the application is paused and when it quits (never after a fatal error).</summary>
public sealed class RefreshStorageService : Behaviour, IInitializable, IDisposable
{
    private ProgressSaver? _progressSaver;

    public void Construct(ProgressSaver progressSaver) => _progressSaver = progressSaver;

    public void Initialize()
    {
    }

    public void Dispose() => _progressSaver = null;

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
            _progressSaver?.SaveSafely();
    }

    protected override void OnApplicationQuit() => _progressSaver?.SaveSafely();
}
