/*
 * Takes a structure from unbuilt to built through request entities, with one timer entity shared
 * by the structures started together. A start request creates the timer, skip requests move its
 * start back, a claim marks its members claimed once it is up, and a separate build request sets
 * the built flag. Running timers are rebuilt from the save at initialization. The remaining
 * systems read these flags to drive scene objects, animators, timer bubbles and worker spawners.
 * The systems share no fields: they meet only through entity components, requests and events.
 */
using Code.Gameplay.Structure.Indexing;
using Code.Gameplay.Structure.Services;
using Code.Gameplay.Timers;
using Code.Gameplay.Timers.Services;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Code.Storage.SaveFiles;
using Marrowby.Platform.Ecs;
using QuorrinKit.Essentials.TimeManagement;
using QuorrinKit.Storage;

namespace Code.Gameplay.Structure.Systems;

internal static class WallClock
{
    /// <summary>
    /// DateTimeOffset reads a DateTime of unspecified kind as local time, which would shift the
    /// result by the device's UTC offset. Marking the value as UTC first prevents that; SpecifyKind
    /// only relabels, it converts nothing.
    /// </summary>
    public static long NowUnixSeconds(ITimeService time) => new DateTimeOffset(DateTime.SpecifyKind(time.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
}

/// <summary>
/// Brings back the build timers that were running when the game was saved, with their stored start and duration:
/// their time went on while it was closed. A device clock set back since makes a running timer need longer.
/// </summary>
public sealed class RestoreBuildTimersSystem : IInitializeSystem
{
    private readonly ISaveLoadService _saves;
    private readonly ITimerFactory _timers;
    private readonly IGroup<GameEntity> _unbuilt;

    public RestoreBuildTimersSystem(GameContext game, ISaveLoadService saveLoadService, ITimerFactory timerFactory)
    {
        _saves = saveLoadService;
        _timers = timerFactory;
        _unbuilt = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Structure, GameMatcher.SceneEntityGuid).NoneOf(GameMatcher.Built));
    }

    /// <summary>
    /// Scene structures need their entities, ids and scene guids before this runs, since saved
    /// members are matched against the unbuilt group only here. A member that is already built or
    /// no longer in the scene drops out of its timer. For example, a record of A and B with A built
    /// gives a timer over B alone.
    /// </summary>
    public void Initialize()
    {
        var records = _saves.Get<GeneralSaveFile>().BuildTimers;
        if (records.Count == 0)
            return;
        var idByGuid = new Dictionary<string, int>(StringComparer.Ordinal);
        // Entity ids are looked up anew from the scene guids, which are what the save stores. If
        // two structures share a guid, the first one met keeps it.
        foreach (var structure in _unbuilt)
            idByGuid.TryAdd(structure.SceneEntityGuid, structure.Id);
        foreach (var record in records)
        {
            if (record?.MemberSceneEntityGuids is null)
                continue;
            var ids = new List<int>();
            foreach (var guid in record.MemberSceneEntityGuids)
            {
                if (guid is not null && idByGuid.TryGetValue(guid, out var id))
                    ids.Add(id);
            }
            // With no member left to build, the record gets no timer.
            if (ids.Count == 0)
                continue;
            // The duration comes from the record and not from the configs, so build times tuned
            // since the save do not change a timer that is already running.
            _timers.CreateTimer(TimerTypeId.Build, record.Duration, record.StartUnixTime).AddLinkedStructureIds(ids);
        }
    }
}

/// <summary>
/// Starts one wall-clock timer over the unbuilt structures of the request that have none yet, as long as the longest
/// of their build times. A structure that takes no time is left out of the timer and stays unclaimed: a tree builds it
/// with its build task directly.
/// </summary>
public sealed class StartBuildTimerByRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly ITimerFactory _timers;
    private readonly IEntityFactory _entityFactory;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _unbuilt;
    /// <summary>
    /// Scratch list for the request being handled, cleared before each one.
    /// </summary>
    private readonly List<GameEntity> _members = new(8);

    public StartBuildTimerByRequestHandlerSystem(GameContext game, ITimerFactory timerFactory, IEntityFactory entityFactory, ITimeService timeService)
        : base(game.GetGroup(GameMatcher.StartBuildTimerRequest))
    {
        _game = game;
        _timers = timerFactory;
        _entityFactory = entityFactory;
        _time = timeService;
        _unbuilt = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Structure, GameMatcher.BuildDuration).NoneOf(GameMatcher.Built));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        // Read once, so timers started in the same pass share one start time.
        var start = WallClock.NowUnixSeconds(_time);
        foreach (var request in requests)
        {
            _members.Clear();
            var duration = 0f;
            // A request without a list counts as an empty one and starts nothing.
            foreach (var id in request.startBuildTimerRequest.StructureIds ?? new List<int>())
            {
                var structure = _game.GetEntityWithId(id);
                // Group membership comes first because it proves that the structure is unbuilt and
                // has a build duration to read. A structure already under a timer is skipped, so a
                // repeated request does not restart its time.
                if (!_unbuilt.ContainsEntity(structure) || _game.BuildTimerOfStructure(id) is not null || structure!.BuildDuration <= 0f)
                    continue;
                _members.Add(structure);
                // Members build side by side, so the longest time counts and not the sum:
                // durations of 30, 0 and 90 give one timer of 90 seconds over two members.
                if (structure.BuildDuration > duration)
                    duration = structure.BuildDuration;
            }
            // Leaving here also keeps the zone open and raises no event when nothing was started.
            if (_members.Count == 0)
                continue;
            // ToList gives the timer its own list of ids; the scratch list is cleared for the next
            // request and could not be shared.
            _timers.CreateTimer(TimerTypeId.Build, duration, start).AddLinkedStructureIds(_members.Select(m => m.Id).ToList());
            // The zone closes only after a timer has started. An id that names no zone is ignored.
            if (_game.GetEntityWithId(request.startBuildTimerRequest.ZoneId) is { isZone: true } zone)
                zone.isZoneAvailable = false;
            // One event goes out per structure, not per timer.
            foreach (var member in _members)
                _entityFactory.Event().AddBuildStartedEvent(member.Id);
        }
        _members.Clear();
    }
}

/// <summary>A skip moves the timer's start back by the remote skip time.</summary>
public sealed class SkipBuildTimerByRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IStructureConfigsService _configs;

    public SkipBuildTimerByRequestHandlerSystem(GameContext game, IStructureConfigsService configs) : base(game.GetGroup(GameMatcher.SkipBuildTimerRequest))
    {
        _game = game;
        _configs = configs;
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        var skip = _configs.GetSkipBuildTimerDurationSeconds();
        foreach (var request in requests)
        {
            // Only the start moves, the duration stays. The timer is shared, so a skip asked for
            // one structure speeds up all members. Skips add up: with a start of 1000 and a skip
            // of 60, two requests bring the start to 880.
            if (_game.BuildTimerOfStructure(request.skipBuildTimerRequest.StructureId) is { hasStartUnixTime: true } timer)
                timer.ReplaceStartUnixTime(timer.StartUnixTime - skip);
        }
    }
}

/// <summary>A timer that is up is claimed: its structures are marked claimed and the timer goes.</summary>
public sealed class ClaimBuildByRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _ready;

    public ClaimBuildByRequestHandlerSystem(GameContext game) : base(game.GetGroup(GameMatcher.ClaimBuildRequest))
    {
        _game = game;
        _ready = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.TimeIsUp, GameMatcher.LinkedStructureIds));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var timer = _game.BuildTimerOfStructure(request.claimBuildRequest.StructureId);
            // The TimeIsUp component decides whether the timer has run out; nothing is
            // recalculated here. The destructed check drops a second claim in the same pass, for
            // instance one made through another member of the same timer.
            if (!_ready.ContainsEntity(timer) || timer!.isDestructed)
                continue;
            foreach (var id in timer.LinkedStructureIds)
            {
                // Claiming does not build: isBuilt stays false until a build request handles the
                // structure. Members that no longer exist are passed over.
                if (_game.GetEntityWithId(id) is { } structure)
                    structure.isClaimed = true;
            }
            timer.isDestructed = true;
        }
    }
}

/// <summary>
/// Marks a structure built and announces it with an event. It checks neither timer nor claim, so
/// whoever sends the request decides when building is due; that is also how structures without a
/// build time get built. A request for a structure already built is dropped without an event.
/// </summary>
public sealed class BuildStructureByRequestHandlerSystem : RequestHandlerSystem<GameEntity>
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _unbuilt;

    public BuildStructureByRequestHandlerSystem(GameContext game, IEntityFactory entityFactory) : base(game.GetGroup(GameMatcher.BuildStructureRequest))
    {
        _game = game;
        _entityFactory = entityFactory;
        _unbuilt = game.GetGroup(GameMatcher.AllOf(GameMatcher.Id, GameMatcher.Structure).NoneOf(GameMatcher.Built));
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var structure = _game.GetEntityWithId(request.buildStructureRequest.StructureId);
            if (!_unbuilt.ContainsEntity(structure))
                continue;
            structure!.isBuilt = true;
            _entityFactory.Event().AddStructureBuiltEvent(structure.Id);
        }
    }
}

/// <summary>A hidden structure's object is active exactly while it is built (also when that comes from the save).</summary>
public sealed class UnhideBuiltStructureSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _structures;
    private readonly List<GameEntity> _buffer = new(32);

    /// <summary>
    /// The changed markers limit the work to structures whose built flag or view has just changed.
    /// A new view counts because its object may not yet match the flag.
    /// </summary>
    public UnhideBuiltStructureSystem(GameContext game) =>
        _structures = game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.View, GameMatcher.Hidden)
            .AnyOf(GameMatcher.BuiltChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        if (_structures.count == 0)
            return;
        // Walks a copy in the buffer, so the loop does not depend on the live group while objects
        // are switched on or off.
        foreach (var structure in _structures.GetEntities(_buffer))
        {
            if (structure.View is { } view && view.SceneObject.activeSelf != structure.isBuilt)
                view.SceneObject.SetActive(structure.isBuilt);
        }
        _buffer.Clear();
    }
}

/// <summary>
/// Passes the built state to the animator when the built flag, the claimed flag or the view
/// changes, and closes the timer bubble that SyncBuildTimerBubbleSystem opens.
/// </summary>
public sealed class UpdateStructureAnimatorOnBuildChangedSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _structures;
    private readonly List<GameEntity> _buffer = new(8);

    public UpdateStructureAnimatorOnBuildChangedSystem(GameContext game) =>
        _structures = game.GetGroup(GameMatcher.AllOf(GameMatcher.Structure, GameMatcher.StructureAnimator)
            .AnyOf(GameMatcher.BuiltChanged, GameMatcher.ClaimedChanged, GameMatcher.ViewChanged));

    public void Execute()
    {
        if (_structures.count == 0)
            return;
        foreach (var structure in _structures.GetEntities(_buffer))
        {
            var animator = structure.StructureAnimator;
            animator.SetBuilt(structure.isBuilt);
            // A claim alone closes the bubble, although SetBuilt still receives false at that
            // point.
            if (structure.isBuilt || structure.isClaimed)
                animator.CloseTimerBubble();
        }
        _buffer.Clear();
    }
}

/// <summary>The first unbuilt, unclaimed member of each build timer with an anchor shows the timer's bubble.</summary>
public sealed class SyncBuildTimerBubbleSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IGroup<GameEntity> _timers;
    private readonly List<GameEntity> _buffer = new(8);

    public SyncBuildTimerBubbleSystem(GameContext game)
    {
        _game = game;
        _timers = game.GetGroup(GameMatcher.AllOf(GameMatcher.Timer, GameMatcher.LinkedStructureIds));
    }

    public void Execute()
    {
        if (_timers.count == 0)
            return;
        foreach (var timer in _timers.GetEntities(_buffer))
        {
            foreach (var id in timer.LinkedStructureIds)
            {
                // The host is chosen afresh on each run, in the order of the timer's list. With
                // members 4, 7 and 9, where 4 is built and 7 has no anchor point, 9 shows the
                // bubble.
                if (_game.GetEntityWithId(id) is { isStructure: true, hasStructureAnimator: true, hasBubbleAnchorPoint: true, hasStructureGuid: true,
                        isBuilt: false, isClaimed: false } host)
                {
                    host.StructureAnimator.OpenTimerBubble();
                    // Stopping at the first match keeps it to one bubble per timer.
                    break;
                }
            }
        }
        _buffer.Clear();
    }
}

/// <summary>A built work station starts its worker's spawner until it has spawned.</summary>
public sealed class SpawnWorkerOnStructureBuildSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly IEntityFactory _entityFactory;
    private readonly IGroup<GameEntity> _stations;
    private readonly List<GameEntity> _buffer = new(8);

    public SpawnWorkerOnStructureBuildSystem(GameContext game, IEntityFactory entityFactory)
    {
        _game = game;
        _entityFactory = entityFactory;
        // Matches on the built state and not on the built event, so a station loaded as built also
        // gets its worker.
        _stations = game.GetGroup(GameMatcher.AllOf(GameMatcher.Work, GameMatcher.Built, GameMatcher.LinkedSpawnerId));
    }

    public void Execute()
    {
        if (_stations.count == 0)
            return;
        foreach (var station in _stations.GetEntities(_buffer))
        {
            // The request is sent again on every run until the spawner reports isSpawned, so its
            // handler has to cope with repeats.
            if (_game.GetEntityWithId(station.LinkedSpawnerId) is { isSpawner: true, isSpawned: false } spawner)
                _entityFactory.Request().AddStartSpawnerRequest(spawner.Id);
        }
        _buffer.Clear();
    }
}
