/*
 * Rebuilds the Zones list of the general save file from the live zone entities that are persistent
 * and carry a scene guid. Each Execute fetches the list from the save service, empties it and adds
 * one record per matching entity, so a zone that has left the group also leaves the list. Only the
 * save object in memory changes here.
 */
using Code.Gameplay.Zones.Data;
using Code.Gameplay.Zones.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

/// <summary>One record per persistent scene zone; the resources left are copied, never shared with the entity.</summary>
public sealed class RefreshInteractiveZoneSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _xones;
    private readonly List<GameEntity> _buffer = new(16);

    public RefreshInteractiveZoneSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        _xones = game.GetGroup(GameMatcher.AllOf(GameMatcher.Zone, GameMatcher.Persistent, GameMatcher.SceneEntityGuid));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().Zones;
        records.Clear();
        foreach (var zone in _xones.GetEntities(_buffer))
        {
            // The last three values come from optional components, so each is read behind its has
            // flag. A missing component is stored as null, which stays distinct from a progress of
            // 0 or an empty resource list.
            records.Add(new ZoneSnapshot
            {
                SceneEntityGuid = zone.SceneEntityGuid,
                IsCompleted = zone.isZoneProgressCompleted,
                IsZoneAvailable = zone.isZoneAvailable,
                ProgressNormalized = zone.hasZoneProgressNormalized ? zone.ZoneProgressNormalized : null,
                ResourcesLeft = zone.hasRequiredResourcesLeft ? new List<RequiredResourceEntry>(zone.RequiredResourcesLeft) : null,
                StoredItemAmount = zone.hasStorageZoneAmount ? zone.StorageZoneAmount : null,
            });
        }
    }
}
