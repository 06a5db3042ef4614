using Code.Gameplay.Structure.Services;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.Playback;

namespace Code.Gameplay.Audio.Systems;

/// <summary>
/// Plays a structure's build sound where it stands when it is built (a build that comes from the saved progress makes
/// no sound). A structure that has gone, or whose config names no sound, is skipped; the effect's own limits thin out
/// a room and its pieces built in one frame.
/// </summary>
public sealed class PlayBuildingSoundsSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IAudioPlayback? _audioPlayback;
    private readonly IStructureConfigsService _structureConfigs;
    private readonly IGroup<GameEntity> _builtEvents;
    private readonly IGroup<GameEntity> _structures;
    private readonly List<GameEntity> _buffer = new(16);

    public PlayBuildingSoundsSystem(GameContext game, IStructureConfigsService structureConfigs, IAudioCore core)
    {
        _game = game;
        _structureConfigs = structureConfigs;
        _audioPlayback = core.Playback;
        _builtEvents = game.GetEvents(GameMatcher.StructureBuiltEvent);
        _structures = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Structure, GameMatcher.WorldPosition));
    }

    public void Execute()
    {
        if (_audioPlayback is null || _builtEvents.count == 0) return;
        _builtEvents.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var structure = _game.GetEntityWithId(e.structureBuiltEvent.StructureId);
            if (structure is null || !_structures.ContainsEntity(structure) || !structure.hasStructureGuid) continue;
            var sound = _structureConfigs.GetStructureConfig(structure.StructureGuid)?.BuildSound;
            if (sound is null) continue;
            _audioPlayback.Play(SoundPlayRequest.Create3D(sound, structure.WorldPosition));
        }
        _buffer.Clear();
    }
}
