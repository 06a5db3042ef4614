/*
 * Runs as a step of MigrationFeature, changing the progress object obtained from the save service
 * in place and leaving its other members alone.
 */
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Migration;

/// <summary>Raises a progress of scheme version 0 to version 1; the document layout is the same in both.</summary>
public class Migrate0ExampleSystem : IExecuteSystem
{
    public const int TargetVersion = 1;

    private readonly ISaveLoadService _saveLoadService;
    private readonly IStorageLog _log;

    public Migrate0ExampleSystem(ISaveLoadService saveLoadService, IStorageLog? log = null)
    {
        _saveLoadService = saveLoadService;
        _log = log ?? EngineStorageLog.Instance;
    }

    public void Execute()
    {
        var progress = _saveLoadService.Get<GeneralSaveFile>();
        // A new progress, or a document without this field, has the int default 0 and is stamped
        // 1; at 1 or higher nothing changes, so running again neither lowers a version nor logs
        // twice.
        if (progress.SchemeVersion > 0)
        {
            return;
        }

        progress.SchemeVersion = TargetVersion;
        _log.Info($"SaveFile migrated to SchemeVersion {TargetVersion}");
    }
}
