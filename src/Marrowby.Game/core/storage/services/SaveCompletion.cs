using Code.Storage.SaveFiles;
using Marrowby.Platform.Injection;
using QuorrinKit.Storage;

namespace Code.Storage.Services;

/// <summary>
/// Adds to the progress being saved what the snapshot refresh cannot see (what is on its way, what is owed by those
/// who are not saved). It hears each save request after the refresh, which lives in the project's container and so
/// subscribed first, and works only inside the saving window: outside it the refresh did not run, and the lists are
/// the loaded ones, to be kept as they are.
/// </summary>
public abstract class SaveCompletion : IInitializable, IDisposable
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly ISavingWindow _savingWindow;
    private bool _subscribed;

    protected SaveCompletion(ISaveLoadService saveLoadService, ISavingWindow savingWindow)
    {
        _saveLoadService = saveLoadService;
        _savingWindow = savingWindow;
    }

    public void Initialize()
    {
        _saveLoadService.OnSaveRequested += Complete;
        _subscribed = true;
    }

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        _saveLoadService.OnSaveRequested -= Complete;
    }

    private void Complete()
    {
        if (_savingWindow.IsOpen)
            Complete(_saveLoadService.Get<GeneralSaveFile>());
    }

    /// <summary>Completes the progress the refresh has just written.</summary>
    protected abstract void Complete(GeneralSaveFile progress);
}
