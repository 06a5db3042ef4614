using System.Numerics;
using Code.Gameplay.Camera.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Camera.Systems;

/// <summary>
/// Keeps the player in sight among the trees: scenery with <see cref="FadeInCameraWay"/> whose bulk the line from the
/// camera to the player's body passes through fades to <see cref="FadedAlpha"/> in <see cref="FadeSeconds"/>, and back
/// to whole once it is out of the way. Its colliders stay as they are.
/// </summary>
public sealed class FadeInCameraWaySystem : IExecuteSystem
{
    public const float FadedAlpha = 0.3f;
    public const float FadeSeconds = 0.25f;

    private readonly IGroup<GameEntity> _cameras;
    private readonly IGroup<GameEntity> _players;
    private readonly ITimeService _time;

    public FadeInCameraWaySystem(GameContext game, ITimeService time)
    {
        _cameras = game.GetGroup(GameMatcher.AllOf(GameMatcher.Camera, GameMatcher.Transform));
        _players = game.GetGroup(GameMatcher.AllOf(GameMatcher.Player, GameMatcher.WorldPosition, GameMatcher.Alive));
        _time = time;
    }

    public void Execute()
    {
        var items = EngineLoop.Current.State<FadeInCameraWay.Shown>().Items;
        var step = (1f - FadedAlpha) * Math.Clamp(_time.DeltaTime / FadeSeconds, 0f, 1f);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.SceneObject.IsDestroyed)
                continue;
            var target = InTheWay(item) ? FadedAlpha : 1f;
            var fade = item.Fade;
            if (fade.Alpha != target)
                fade.Alpha = fade.Alpha < target ? MathF.Min(target, fade.Alpha + step) : MathF.Max(target, fade.Alpha - step);
        }
    }

    private bool InTheWay(FadeInCameraWay item)
    {
        var foot = item.Transform.position;
        var scale = item.Transform.lossyScale;
        var radius = item.radius * MathF.Max(scale.X, scale.Z);
        var bottom = foot.Y + item.bottom * scale.Y;
        var top = foot.Y + item.top * scale.Y;
        foreach (var camera in _cameras)
        {
            var eye = camera.Transform.position;
            foreach (var player in _players)
            {
                foreach (var height in WallCutawaySystem.BodyHeights)
                {
                    if (Crosses(eye, player.WorldPosition + new Vector3(0f, height, 0f), foot, radius, bottom, top))
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether the segment from <paramref name="eye"/> to <paramref name="body"/> passes through the upright cylinder.</summary>
    public static bool Crosses(Vector3 eye, Vector3 body, Vector3 axis, float radius, float bottom, float top)
    {
        // Where the segment comes closest to the axis, seen from above, then whether it is within the height there.
        var d = new Vector2(body.X - eye.X, body.Z - eye.Z);
        var e = new Vector2(axis.X - eye.X, axis.Z - eye.Z);
        var lengthSquared = d.LengthSquared();
        var t = lengthSquared < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(e, d) / lengthSquared, 0f, 1f);
        // The tree must stand between the two, not behind the player.
        if (t >= 1f)
            return false;
        if (Vector2.DistanceSquared(d * t, e) > radius * radius)
            return false;
        var y = eye.Y + (body.Y - eye.Y) * t;
        return y >= bottom && y <= top;
    }
}
