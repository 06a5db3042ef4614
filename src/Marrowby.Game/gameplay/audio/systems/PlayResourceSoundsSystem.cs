using System.Numerics;
using Code.Gameplay.Loot.Services;
using Code.Infrastructure.EntityComponentSystem.Events;
using Marrowby.Platform.Ecs;
using QuorrinKit.Audio.Modules;
using QuorrinKit.Audio.Modules.Playback;

namespace Code.Gameplay.Audio.Systems;

/// <summary>
/// Turns the resource events of the frame into one-shot 3D sounds at their positions: an item's spawn sound when it
/// leaves a storage zone, starts flying or appears on a loot pile; its collect sound when a transfer lands or loot is
/// collected. Items without the sound are skipped silently; the effects' own limits thin out bursts.
/// </summary>
public sealed class PlayResourceSoundsSystem : IExecuteSystem
{
    private readonly IItemConfigsService _itemConfigs;
    private readonly IAudioPlayback? _audioPlayback;
    private readonly IGroup<GameEntity> _zoneItemRemovedEvents;
    private readonly IGroup<GameEntity> _transferSpawnedEvents;
    private readonly IGroup<GameEntity> _pileItemSpawnedEvents;
    private readonly IGroup<GameEntity> _transferLandedEvents;
    private readonly IGroup<GameEntity> _lootCollectedEvents;
    private readonly List<GameEntity> _buffer = new(32);

    public PlayResourceSoundsSystem(GameContext game, IItemConfigsService itemConfigs, IAudioCore core)
    {
        _itemConfigs = itemConfigs;
        _audioPlayback = core.Playback;
        _zoneItemRemovedEvents = game.GetEvents(GameMatcher.StorageZoneItemRemovedEvent);
        _transferSpawnedEvents = game.GetEvents(GameMatcher.ResourceTransferSpawnedEvent);
        _pileItemSpawnedEvents = game.GetEvents(GameMatcher.LootPileItemSpawnedEvent);
        _transferLandedEvents = game.GetEvents(GameMatcher.ResourceTransferLandedEvent);
        _lootCollectedEvents = game.GetEvents(GameMatcher.LootCollectedEvent);
    }

    public void Execute()
    {
        if (_audioPlayback is null) return;
        Play(_zoneItemRemovedEvents, e => (e.storageZoneItemRemovedEvent.ItemTypeId, e.storageZoneItemRemovedEvent.Position), collect: false);
        Play(_transferSpawnedEvents, e => (e.resourceTransferSpawnedEvent.ItemTypeId, e.resourceTransferSpawnedEvent.Position), collect: false);
        Play(_pileItemSpawnedEvents, e => (e.lootPileItemSpawnedEvent.ItemTypeId, e.lootPileItemSpawnedEvent.Position), collect: false);
        Play(_transferLandedEvents, e => (e.resourceTransferLandedEvent.ItemTypeId, e.resourceTransferLandedEvent.Position), collect: true);
        Play(_lootCollectedEvents, e => (e.lootCollectedEvent.ItemTypeId, e.lootCollectedEvent.Position), collect: true);
    }

    private void Play(IGroup<GameEntity> events, Func<GameEntity, (Code.Gameplay.Loot.ItemTypeId Type, Vector3 Position)> read, bool collect)
    {
        if (events.count == 0) return;
        events.GetEntities(_buffer);
        foreach (var e in _buffer)
        {
            var (type, position) = read(e);
            var config = _itemConfigs.GetItemConfig(type);
            var sound = collect ? config?.CollectSound : config?.SpawnSound;
            if (sound is null) continue;
            _audioPlayback!.Play(SoundPlayRequest.Create3D(sound, position));
        }
        _buffer.Clear();
    }
}
