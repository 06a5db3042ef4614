using System.Numerics;
using Code.Gameplay.Movement;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Camera.Systems;

/// <summary>Shared arithmetic of the pan phases.</summary>
public static class PanProgress
{
    /// <summary>
    /// How far along its phase the pan is, eased by the phase's curve. A phase of no length is over at once, so a
    /// zero duration neither divides by zero nor leaves the camera at a position of no number.
    /// </summary>
    public static float Eased(float elapsed, float duration, Marrowby.Platform.Tweening.AnimationCurve? curve)
    {
        var t = duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;
        var eased = curve is null ? t : curve.Evaluate(t);
        return float.IsFinite(eased) ? Math.Clamp(eased, 0f, 1f) : t;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>The entity the camera follows (its <c>TargetId</c>), when it exists with a position.</summary>
    public static GameEntity? Followed(GameContext game, GameEntity camera)
    {
        if (!camera.hasTargetId)
            return null;
        var followed = game.GetEntityWithId(camera.TargetId);
        return followed is { hasId: true, hasWorldPosition: true } ? followed : null;
    }
}

/// <summary>A follow pan tracks its moving object on the way there and during the hold.</summary>
public sealed class UpdatePanFollowTargetSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _cameras;

    public UpdatePanFollowTargetSystem(GameContext game) =>
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.PanMovement, GameMatcher.Panning, GameMatcher.PanFollowTarget,
            GameMatcher.PanTargetPosition, GameMatcher.PanConfig, GameMatcher.PanPhase, GameMatcher.WorldPosition));

    public void Execute()
    {
        foreach (var camera in _cameras)
        {
            if (camera.PanPhase == PanPhase.ReturnToFollow || EngineObject.IsNullOrDestroyed(camera.PanFollowTarget))
                continue;
            var position = camera.PanFollowTarget.position + camera.PanConfig.Offset;
            camera.ReplacePanTargetPosition(position);
            if (camera.PanPhase == PanPhase.Hold)
                camera.ReplaceWorldPosition(position);
        }
    }
}

public sealed class PanToTargetSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _cameras;
    private readonly List<GameEntity> _buffer = new(2);

    public PanToTargetSystem(GameContext game) =>
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.PanMovement, GameMatcher.Panning, GameMatcher.PanPhase,
            GameMatcher.PanElapsedTime, GameMatcher.PanConfig));

    public void Execute()
    {
        foreach (var camera in _cameras.GetEntities(_buffer))
        {
            if (camera.PanPhase != PanPhase.PanToTarget)
                continue;
            var config = camera.PanConfig;
            if (camera.PanElapsedTime >= config.PanDuration)
                camera.TransitionToPanPhase(PanPhase.Hold);
            var a = PanProgress.Eased(camera.PanElapsedTime, config.PanDuration, config.PanCurve);
            camera.ReplaceWorldPosition(PanProgress.Lerp(camera.PanStartPosition, camera.PanTargetPosition, a));
        }
    }
}

/// <summary>At the end of the hold the pan turns back to the player, or ends when there is no player to return to.</summary>
public sealed class PanHoldAtTargetSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ICameraConfigsService _configs;
    private readonly IGroup<GameEntity> _cameras;
    private readonly List<GameEntity> _buffer = new(2);

    public PanHoldAtTargetSystem(GameContext game, ICameraConfigsService configs)
    {
        _game = game;
        _configs = configs;
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Panning, GameMatcher.PanPhase, GameMatcher.PanElapsedTime, GameMatcher.PanConfig));
    }

    public void Execute()
    {
        foreach (var camera in _cameras.GetEntities(_buffer))
        {
            if (camera.PanPhase != PanPhase.Hold || camera.PanElapsedTime < camera.PanConfig.HoldDuration)
                continue;
            var followed = PanProgress.Followed(_game, camera);
            if (followed is null)
            {
                camera.isPanFinished = true;
                continue;
            }
            camera.ReplacePanTargetPosition(followed.WorldPosition + _configs.PlayerCameraConfig.Offset);
            camera.TransitionToPanPhase(PanPhase.ReturnToFollow);
        }
    }
}

/// <summary>The way back eases after the moving player the way smooth follow would, then the pan ends.</summary>
public sealed class PanReturnToFollowSystem : IExecuteSystem
{
    private readonly GameContext _game;
    private readonly ICameraConfigsService _configs;
    private readonly ITimeService _time;
    private readonly IGroup<GameEntity> _cameras;
    private readonly List<GameEntity> _buffer = new(2);

    public PanReturnToFollowSystem(GameContext game, ICameraConfigsService configs, ITimeService time)
    {
        _game = game;
        _configs = configs;
        _time = time;
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.PanMovement, GameMatcher.Panning, GameMatcher.PanPhase,
            GameMatcher.PanElapsedTime, GameMatcher.PanConfig, GameMatcher.TargetId));
    }

    public void Execute()
    {
        var follow = _configs.PlayerCameraConfig;
        foreach (var camera in _cameras.GetEntities(_buffer))
        {
            if (camera.PanPhase != PanPhase.ReturnToFollow)
                continue;
            var followed = PanProgress.Followed(_game, camera);
            if (followed is null)
            {
                camera.isPanFinished = true;
                continue;
            }
            var config = camera.PanConfig;
            var ease = Math.Clamp(follow.Smoothing * _time.DeltaTime, 0f, 1f);
            camera.ReplacePanTargetPosition(PanProgress.Lerp(camera.PanTargetPosition, followed.WorldPosition + follow.Offset, ease));
            var a = PanProgress.Eased(camera.PanElapsedTime, config.ReturnDuration, config.ReturnCurve);
            camera.ReplaceWorldPosition(PanProgress.Lerp(camera.PanStartPosition, camera.PanTargetPosition, a));
            if (camera.PanElapsedTime >= config.ReturnDuration)
                camera.isPanFinished = true;
        }
    }
}

/// <summary>
/// Moves a pan on through its phases; while a full-window overlay (an ad) covers the game the pan waits, so the player
/// sees the way to the new goal once it has closed instead of its playing on unseen underneath.
/// </summary>
public sealed class PanTimerSystem : IExecuteSystem
{
    private readonly ITimeService _time;
    private readonly Code.UI.Windows.IScreenCoverQuery _cover;
    private readonly IGroup<GameEntity> _cameras;

    public PanTimerSystem(GameContext game, ITimeService time, Code.UI.Windows.IScreenCoverQuery cover)
    {
        _time = time;
        _cover = cover;
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.PanMovement, GameMatcher.PanElapsedTime));
    }

    public void Execute()
    {
        if (_cameras.count == 0 || _cover.IsGameCovered())
            return;
        foreach (var camera in _cameras)
            camera.ReplacePanElapsedTime(camera.PanElapsedTime + _time.DeltaTime);
    }
}

public sealed class UpdatePanTransformSystem : IExecuteSystem
{
    private readonly IGroup<GameEntity> _cameras;

    public UpdatePanTransformSystem(GameContext game) =>
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.PanMovement, GameMatcher.WorldPosition, GameMatcher.Transform));

    public void Execute()
    {
        foreach (var camera in _cameras)
            camera.Transform.position = camera.WorldPosition;
    }
}
