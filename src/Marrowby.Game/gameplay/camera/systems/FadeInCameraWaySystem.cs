using System.Numerics;
using Code.Gameplay.Camera.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using QuorrinKit.Essentials.TimeManagement;

namespace Code.Gameplay.Camera.Systems;

/// <summary>
/// Keeps the player in sight among the trees: every piece of scenery with <see cref="FadeInCameraWay"/> whose bulk the
/// line from the camera to the player's body passes through, near or far, fades to <see cref="FadedAlpha"/> in
/// <see cref="FadeSeconds"/>, and back to whole once it is out of the way. Its colliders stay as they are.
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

    /// <summary>
    /// Whether the segment from <paramref name="eye"/> to <paramref name="body"/> passes through the upright cylinder
    /// anywhere along its length: the part of the segment inside the cylinder seen from above, whose height runs from
    /// one end of that part to the other, must meet the cylinder's height somewhere. A tree whose trunk stands beyond
    /// the player (seen from the camera) is behind it, not in the way.
    /// </summary>
    public static bool Crosses(Vector3 eye, Vector3 body, Vector3 axis, float radius, float bottom, float top)
    {
        var d = new Vector2(body.X - eye.X, body.Z - eye.Z);
        var e = new Vector2(axis.X - eye.X, axis.Z - eye.Z);
        var lengthSquared = d.LengthSquared();
        float enter, leave;
        if (lengthSquared < 1e-6f)
        {
            // Looking straight down: the segment is inside the cylinder all along, or nowhere.
            if (e.LengthSquared() > radius * radius)
                return false;
            enter = 0f;
            leave = 1f;
        }
        else
        {
            // The tree must stand between the two, not behind the player.
            var closest = Vector2.Dot(e, d) / lengthSquared;
            if (closest >= 1f)
                return false;
            // Where the segment's line, seen from above, enters and leaves the circle: |t d - e|² = r².
            var half = Vector2.Dot(e, d);
            var c = e.LengthSquared() - radius * radius;
            var discriminant = half * half - lengthSquared * c;
            if (discriminant < 0f)
                return false;
            var root = MathF.Sqrt(discriminant);
            enter = MathF.Max(0f, (half - root) / lengthSquared);
            leave = MathF.Min(1f, (half + root) / lengthSquared);
            if (enter > leave)
                return false;
        }
        var y0 = eye.Y + (body.Y - eye.Y) * enter;
        var y1 = eye.Y + (body.Y - eye.Y) * leave;
        return MathF.Max(y0, y1) >= bottom && MathF.Min(y0, y1) <= top;
    }
}
