using Code.Gameplay.Structure.Snapshots;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Storage;

namespace Code.Storage.Systems;

/// <summary>
/// Running build timers as wall-clock records (start time and duration), so that building goes on while the game is
/// closed. Structures are saved by scene guid, not by id: ids are not stable across starts.
/// </summary>
public sealed class RefreshBuildTimerSnapshotsSystem : IExecuteSystem
{
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _timers;
    private readonly List<GameEntity> _buffer = new(8);

    public RefreshBuildTimerSnapshotsSystem(ISaveLoadService saveLoadService, GameContext game)
    {
        _saveLoadService = saveLoadService;
        _game = game;
        _timers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.LinkedStructureIds, GameMatcher.Duration, GameMatcher.StartUnixTime));
    }

    public void Execute()
    {
        var records = _saveLoadService.Get<GeneralSaveFile>().BuildTimers;
        records.Clear();
        foreach (var timer in _timers.GetEntities(_buffer))
        {
            var memberGuids = ResolveMemberGuids(timer.LinkedStructureIds);
            if (memberGuids.Count > 0)
                records.Add(new BuildTimerSnapshot(timer.StartUnixTime, timer.Duration, memberGuids));
        }
    }

    private List<string> ResolveMemberGuids(List<int> structureIds)
    {
        var guids = new List<string>(structureIds.Count);
        foreach (var id in structureIds)
        {
            if (_game.GetEntityWithId(id) is { hasSceneEntityGuid: true } structure)
                guids.Add(structure.SceneEntityGuid);
        }

        return guids;
    }
}
