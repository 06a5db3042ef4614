using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Spawners.Queries;

public interface ISpawnerQuery
{
    /// <summary>The spawn point of the first main-sequence quest not completed yet, else of the last one; null when none is linked.</summary>
    GameEntity? GetActivePlayerSpawnPoint();
}

/// <summary>
/// Picks the active player spawn point from the quest progress. The main sequence is read as the quest entities in
/// the order they were created; while no quest entity exists at all, the first spawn point with a linked quest is the
/// active one, so a fresh scene still gets its player.
/// </summary>
public sealed class SpawnerQuery : ISpawnerQuery
{
    private readonly IGroup<GameEntity> _spawnPoints;
    private readonly IGroup<QuestEntity> _quests;
    private readonly List<GameEntity> _spawnPointBuffer = new(8);

    public SpawnerQuery(GameContext game, QuestContext quest)
    {
        _spawnPoints = game.GetGroup(GameMatcher.AllOf(GameMatcher.PlayerSpawnPoint, GameMatcher.Transform, GameMatcher.LinkedQuestGuid));
        _quests = quest.GetGroup(QuestMatcher.AllOf(QuestMatcher.Quest, QuestMatcher.Guid));
    }

    public GameEntity? GetActivePlayerSpawnPoint()
    {
        _spawnPoints.GetEntities(_spawnPointBuffer);
        if (_quests.count == 0 && _spawnPointBuffer.Count > 0)
            return _spawnPointBuffer[0];

        GameEntity? last = null;
        foreach (var quest in _quests.GetEntities().OrderBy(q => q.creationIndex))
        {
            var spawnPoint = _spawnPointBuffer.Find(s => s.LinkedQuestGuid == quest.Guid);
            if (spawnPoint is null)
                continue;
            if (!quest.isCompleted)
                return spawnPoint;
            last = spawnPoint;
        }

        if (last is null && _spawnPointBuffer.Count > 0)
        {
            // A scene whose spawn points name no quest of the sequence still places its player: at the first one.
            EngineLog.LogError("No PlayerSpawnPoint with a linked quest could be selected; the first spawn point is used.");
            return _spawnPointBuffer[0];
        }
        if (last is null)
            EngineLog.LogError("No PlayerSpawnPoint with a linked quest could be selected.");
        return last;
    }
}
