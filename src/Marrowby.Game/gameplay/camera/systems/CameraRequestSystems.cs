using Code.Gameplay.Movement;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Camera.Systems;

/// <summary>The cameras that may take a pan now: with their view, and neither waiting to pan nor panning.</summary>
public sealed class FreeCameras
{
    private readonly IGroup<GameEntity> _cameras;
    private readonly List<GameEntity> _buffer = new(2);

    public FreeCameras(GameContext game) =>
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.CameraView, GameMatcher.WorldPosition)
            .NoneOf(GameMatcher.Panning, GameMatcher.CameraPanStartDelayLeft));

    public List<GameEntity> Now() => _cameras.GetEntities(_buffer);

    /// <summary>The pan config of a request's pan type; a type without one is skipped and the camera keeps following.</summary>
    public static PanConfig? ConfigOf(ICameraConfigsService configs, CameraPanTypeId panTypeId)
    {
        var config = configs.GetCameraPanConfig(panTypeId);
        if (config is null)
            EngineLog.LogWarning($"[Camera] No pan config for the pan type {panTypeId}; the request is ignored.");
        return config;
    }

    public static void Accept(GameEntity camera, GameEntity request, PanConfig config, System.Numerics.Vector3 targetPosition) =>
        Accept(camera, config, targetPosition, request.hasPanHighlightTargetId ? request.PanHighlightTargetId : null);

    public static void Accept(GameEntity camera, PanConfig config, System.Numerics.Vector3 targetPosition, int? highlightTargetId)
    {
        camera.ReplaceCameraPanStartDelayLeft(config.StartDelay);
        camera.ReplacePanConfig(config);
        camera.ReplacePanTargetPosition(targetPosition + config.Offset);
        if (highlightTargetId is { } highlight)
            camera.ReplacePanHighlightTargetId(highlight);
    }
}

/// <summary>
/// Pans a free camera to a fixed point; the first request handled in a frame wins, later ones are dropped. A new
/// quest's goal (<see cref="CameraPanTypeId.QuestOnCompletion"/>) that finds the camera busy with another pan is not
/// lost: the latest such goal waits and is shown as soon as the camera follows the player again.
/// </summary>
public sealed class InitiateCameraPanByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly ICameraConfigsService _configs;
    private readonly FreeCameras _free;
    private readonly IGroup<GameEntity> _cameras;
    private (PanConfig Config, System.Numerics.Vector3 Target, int? Highlight)? _waiting;

    public InitiateCameraPanByRequestSystem(GameContext game, ICameraConfigsService configs)
        : base(game.GetGroup(GameMatcher.CameraPanRequest))
    {
        _configs = configs;
        _free = new FreeCameras(game);
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.CameraView, GameMatcher.WorldPosition));
    }

    public override void Execute()
    {
        base.Execute();
        if (_waiting is not { } waiting)
            return;
        var cameras = _free.Now();
        if (cameras.Count == 0)
            return;
        _waiting = null;
        foreach (var camera in cameras)
            FreeCameras.Accept(camera, waiting.Config, waiting.Target, waiting.Highlight);
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var cameras = _free.Now();
            var newQuestGoal = request.cameraPanRequest.PanTypeId == CameraPanTypeId.QuestOnCompletion;
            if (cameras.Count == 0 && !(newQuestGoal && _cameras.count > 0))
                continue;
            var config = FreeCameras.ConfigOf(_configs, request.cameraPanRequest.PanTypeId);
            if (config is null)
                continue;
            if (cameras.Count == 0)
            {
                _waiting = (config, request.cameraPanRequest.TargetPosition, request.hasPanHighlightTargetId ? request.PanHighlightTargetId : null);
                continue;
            }
            if (newQuestGoal)
                _waiting = null;
            foreach (var camera in cameras)
                FreeCameras.Accept(camera, request, config, request.cameraPanRequest.TargetPosition);
        }
    }
}

/// <summary>Pans a free camera to a moving object, which it tracks until the hold ends.</summary>
public sealed class InitiateCameraFollowByRequestSystem : RequestHandlerSystem<GameEntity>
{
    private readonly ICameraConfigsService _configs;
    private readonly FreeCameras _free;

    public InitiateCameraFollowByRequestSystem(GameContext game, ICameraConfigsService configs)
        : base(game.GetGroup(GameMatcher.CameraFollowRequest))
    {
        _configs = configs;
        _free = new FreeCameras(game);
    }

    protected override void OnExecute(IGroup<GameEntity> requests)
    {
        foreach (var request in requests)
        {
            var target = request.cameraFollowRequest.Target;
            if (EngineObject.IsNullOrDestroyed(target))
                continue;
            var cameras = _free.Now();
            if (cameras.Count == 0)
                continue;
            var config = FreeCameras.ConfigOf(_configs, request.cameraFollowRequest.PanTypeId);
            if (config is null)
                continue;
            foreach (var camera in cameras)
            {
                FreeCameras.Accept(camera, request, config, target.position);
                camera.ReplacePanFollowTarget(target);
            }
        }
    }
}

/// <summary>
/// Counts down an accepted pan's start delay (the camera keeps following meanwhile), then starts the pan; nothing is
/// counted while a full-window overlay (an ad) covers the game, so the pan waits for it to close.
/// </summary>
public sealed class CameraPanStartDelaySystem : IExecuteSystem
{
    private readonly QuorrinKit.Essentials.TimeManagement.ITimeService _time;
    private readonly Code.UI.Windows.IScreenCoverQuery _cover;
    private readonly IGroup<GameEntity> _waiting;
    private readonly List<GameEntity> _buffer = new(2);

    public CameraPanStartDelaySystem(GameContext game, QuorrinKit.Essentials.TimeManagement.ITimeService time, Code.UI.Windows.IScreenCoverQuery cover)
    {
        _time = time;
        _cover = cover;
        _waiting = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.CameraView, GameMatcher.WorldPosition,
            GameMatcher.PanTargetPosition, GameMatcher.CameraPanStartDelayLeft));
    }

    public void Execute()
    {
        if (_waiting.count == 0 || _cover.IsGameCovered())
            return;
        foreach (var camera in _waiting.GetEntities(_buffer))
        {
            var left = camera.CameraPanStartDelayLeft - _time.DeltaTime;
            camera.ReplaceCameraPanStartDelayLeft(left);
            if (left > 0f)
                continue;
            camera.SetupPanMovement(camera.WorldPosition, camera.PanTargetPosition, camera.PanConfig);
            camera.RemoveCameraPanStartDelayLeft();
        }
    }
}

/// <summary>After a pan the camera follows the player again from where the pan left it.</summary>
public sealed class FinalizeCameraPanSystem : IExecuteSystem
{
    private readonly ICameraConfigsService _configs;
    private readonly IGroup<GameEntity> _finished;
    private readonly List<GameEntity> _buffer = new(2);

    public FinalizeCameraPanSystem(GameContext game, ICameraConfigsService configs)
    {
        _configs = configs;
        _finished = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.WorldPosition, GameMatcher.PanFinished));
    }

    public void Execute()
    {
        var config = _configs.PlayerCameraConfig;
        foreach (var camera in _finished.GetEntities(_buffer))
        {
            camera.isPanFinished = false;
            camera.SafeRemovePanFollowTarget();
            camera.SafeRemovePanHighlightTargetId();
            camera.RestoreSmoothFollow(config.Offset, config.Smoothing);
        }
    }
}
