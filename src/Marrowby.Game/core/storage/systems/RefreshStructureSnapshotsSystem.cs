/*
 * Rebuilds the Structures list of the general save file on each Execute, with one record per
 * structure that has both a scene guid and a structure type.
 */
using Code.Gameplay.Structure.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

public sealed class RefreshStructureSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly IGroup<GameEntity> _structures;
    private readonly List<GameEntity> _buffer = new(16);

    public RefreshStructureSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        _structures = game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.SceneEntityGuid, GameMatcher.StructureTypeId));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().Structures;
        records.Clear();
        // Structures not yet built are recorded too, with isBuilt false. A structure without a
        // fuel component is stored with fuel 0, the same as an empty one.
        foreach (var structure in _structures.GetEntities(_buffer))
            records.Add(new StructureSnapshot(structure.SceneEntityGuid, structure.isBuilt, structure.hasFuelAmount ? structure.FuelAmount : 0, structure.isDirty));
    }
}
