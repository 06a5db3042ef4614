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
                // The body's middle and both its sides as the camera sees them: a crown that hides only half the
                // player (and the load on its back) hides it all the same.
                var position = player.WorldPosition;
                var look = new Vector2(position.X - eye.X, position.Z - eye.Z);
                var side = look.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-look.Y, look.X)) * BodyHalfWidth : Vector2.Zero;
                foreach (var height in WallCutawaySystem.BodyHeights)
                {
                    for (var s = -1; s <= 1; s++)
                    {
                        var body = position + new Vector3(side.X * s, height, side.Y * s);
                        if (Crosses(eye, body, foot, radius, bottom, top))
                            return true;
                    }
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the segment from <paramref name="eye"/> to <paramref name="body"/> passes through the crown anywhere along
    /// its length: an upright cone round <paramref name="axis"/>, <paramref name="radius"/> wide at
    /// <paramref name="bottom"/> and narrowing to a point at <paramref name="top"/>. Only the part of the segment over the
    /// crown's foot (seen from above) is walked, in steps of at most <see cref="Step"/>. A tree behind the player is in the
    /// way only while its crown reaches over the player's body; one whose crown stays behind it is not.
    /// </summary>
    public static bool Crosses(Vector3 eye, Vector3 body, Vector3 axis, float radius, float bottom, float top)
    {
        if (top <= bottom || radius <= 0f)
            return false;
        var d = new Vector2(body.X - eye.X, body.Z - eye.Z);
        var e = new Vector2(axis.X - eye.X, axis.Z - eye.Z);
        var lengthSquared = d.LengthSquared();
        if (lengthSquared < 1e-6f)
        {
            // Looking straight down: the crown is widest at the lowest height the segment reaches within it.
            var lowest = MathF.Max(bottom, MathF.Min(eye.Y, body.Y));
            return lowest <= MathF.Min(top, MathF.Max(eye.Y, body.Y)) && e.Length() <= ConeRadius(radius, bottom, top, lowest);
        }
        // Where the segment's line, seen from above, enters and leaves the crown's foot: |t d - e|² = r².
        var half = Vector2.Dot(e, d);
        var discriminant = half * half - lengthSquared * (e.LengthSquared() - radius * radius);
        if (discriminant < 0f)
            return false;
        var root = MathF.Sqrt(discriminant);
        var enter = MathF.Max(0f, (half - root) / lengthSquared);
        var leave = MathF.Min(1f, (half + root) / lengthSquared);
        if (enter > leave)
            return false;
        var steps = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(lengthSquared) * (leave - enter) / Step), 1, 64);
        for (var i = 0; i <= steps; i++)
        {
            var t = enter + (leave - enter) * i / steps;
            var y = eye.Y + (body.Y - eye.Y) * t;
            if (y < bottom || y > top)
                continue;
            if (Vector2.Distance(d * t, e) <= ConeRadius(radius, bottom, top, y))
                return true;
        }
        return false;
    }

    /// <summary>How far either side of the player's middle its body and load show, seen from the camera.</summary>
    public const float BodyHalfWidth = 0.3f;

    /// <summary>How far along the segment, seen from above, one step of the crown test goes.</summary>
    public const float Step = 0.1f;

    private static float ConeRadius(float radius, float bottom, float top, float height) => radius * (top - height) / (top - bottom);
}
