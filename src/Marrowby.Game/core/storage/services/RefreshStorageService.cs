using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using QuorrinKit.Storage;

namespace Code.Storage.Services;

/// <summary>
/// Rebuilds the progress from the entities just before every save, and saves when the application is paused or quits.
/// Lives on its own object under the project container's object, as long as that container.
/// The rebuild runs only while the saving window is open: outside it the entity groups are empty or half built, and a
/// save made then (the first one of a brand-new progress, a settings change on the loading screen) writes the
/// documents as they are in memory instead of wiping the loaded progress.
/// </summary>
public sealed class RefreshStorageService : Behaviour, IInitializable, IDisposable
{
    private ISaveLoadService _saveLoadService = null!;
    private ISystemFactory _systemFactory = null!;
    private ProgressSaver _progressSaver = null!;
    private ISavingWindow _savingWindow = null!;
    private RefreshSnapshotsFeature? _refreshSnapshotsFeature;

    public void Construct(ISaveLoadService saveLoadService, ISystemFactory systemFactory, ProgressSaver progressSaver, ISavingWindow savingWindow)
    {
        _saveLoadService = saveLoadService;
        _systemFactory = systemFactory;
        _progressSaver = progressSaver;
        _savingWindow = savingWindow;
    }

    public void Initialize()
    {
        if (_refreshSnapshotsFeature is not null)
            return;
        _refreshSnapshotsFeature = _systemFactory.Create<RefreshSnapshotsFeature>();
        _refreshSnapshotsFeature.Initialize();
        _saveLoadService.OnSaveRequested += HandleSaveRequested;
    }

    public void Dispose()
    {
        if (_refreshSnapshotsFeature is null)
            return;
        _saveLoadService.OnSaveRequested -= HandleSaveRequested;
        _refreshSnapshotsFeature.TearDown();
        _refreshSnapshotsFeature = null;
    }

    /// <summary>The pause and quit path; whatever fails is logged and the game goes on.</summary>
    public SaveOutcome SaveProgressSafely() => _progressSaver.SaveSafely();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveProgressSafely();
    }

    protected override void OnApplicationQuit() => SaveProgressSafely();

    // A save written off the frame says "Progress saved" on the frame after its rename, not at the next save.
    protected override void Update() => _saveLoadService?.ReportFinishedWrites();

    private void HandleSaveRequested()
    {
        if (!_savingWindow.IsOpen)
            return;
        _refreshSnapshotsFeature!.Execute();
        _refreshSnapshotsFeature.Cleanup();
    }
}
