using Code.Infrastructure.EntityComponentSystem;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

/// <summary>Writes the last identifier issued, so that ids continue after the saved ones on the next start.</summary>
public sealed class RefreshAppMetadataSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IIdentifierService _identifierService;

    public RefreshAppMetadataSystem(ISaveLoadService saveLoadService, IIdentifierService identifierService)
    {
        _saveLoadService = saveLoadService;
        _identifierService = identifierService;
    }

    public void Execute()
    {
        // The start-up creates the metadata (or backfills it after a load) before any refresh; without it there is
        // nothing to write the id into, and the next load backfills it.
        if (_saveLoadService.Get<GeneralSaveFile>().AppMetadata is { } metadata)
            metadata.LastUsedId = _identifierService.GetLastUsedId();
    }
}
