/*
 * Keeps an entity index that finds build timers by structure id, and offers lookups on GameContext
 * that read it. Initialize must run before the first lookup, and Dispose takes the index away
 * again.
 */
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Injection;

namespace Code.Gameplay.Structure.Indexing;

/// <summary>The "BuildTimersByStructure" index: each build timer filed under every structure it builds.</summary>
public sealed class BuildTimerIndicies : IInitializable, IDisposable
{
    public const string BuildTimersByStructure = "BuildTimersByStructure";

    private readonly GameContext _game;

    public BuildTimerIndicies(GameContext game) => _game = game;

    public void Initialize()
    {
        // The index name is unique in the context, so an index already there is kept.
        if (_game.HasEntityIndex(BuildTimersByStructure))
            return;
        // A timer is filed under several keys: one linked to 4 and 7 is found by either id. The
        // ids come from the component passed in when it is the link list, since a timer losing
        // that component may no longer hold it; otherwise they come from the entity.
        _game.AddEntityIndex(new EntityIndex<GameEntity, int>(
            BuildTimersByStructure,
            _game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.LinkedStructureIds)),
            static (entity, component) => component is LinkedStructureIds { Value: { } ids } ? ids.ToArray() : entity.LinkedStructureIds.ToArray()));
    }

    public void Dispose()
    {
        if (_game.HasEntityIndex(BuildTimersByStructure))
            _game.RemoveEntityIndex(BuildTimersByStructure);
    }
}

public static class ContextIndicesExtensions
{
    public static ReadOnlyEntitySet<GameEntity> BuildTimersOfStructure(this GameContext game, int structureId) =>
        ((EntityIndex<GameEntity, int>)game.GetEntityIndex(BuildTimerIndicies.BuildTimersByStructure)).GetEntities(structureId);

    /// <summary>
    /// Gives the first timer in the set, or null when no timer builds the structure.
    /// </summary>
    public static GameEntity? BuildTimerOfStructure(this GameContext game, int structureId)
    {
        foreach (var timer in game.BuildTimersOfStructure(structureId))
            return timer;
        return null;
    }
}
