using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.ResourceBox.Behaviours;

/// <summary>
/// On a carrier's box holder: while the carrier turns its back to the camera the stack on its back stands between the
/// camera and the body, so the stack fades to see-through (the boxes, their items and the full marker stay drawn and
/// readable) and the carrier stays in sight; turned sideways or towards the camera the stack is drawn solid.
/// </summary>
public sealed class CarriedStackFade : Behaviour
{
    [Serialized] private float fadedAlpha = 0.35f;
    [Serialized] private float fadeSeconds = 0.15f;

    private RenderFade? _fade;

    /// <summary>The alpha the stack is drawn with now.</summary>
    public float Alpha => _fade?.Alpha ?? 1f;

    public float FadedAlpha => fadedAlpha;

    protected override void Awake() => _fade = GetComponent<RenderFade>() ?? SceneObject.AddComponent<RenderFade>();

    protected override void LateUpdate()
    {
        if (_fade is null)
            return;
        var target = TargetAlpha(Marrowby.Platform.Engine.Camera.main);
        var step = fadeSeconds <= 0f ? 1f : Time.unscaledDeltaTime / fadeSeconds;
        var current = _fade.Alpha;
        _fade.Alpha = current < target ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
    }

    /// <summary>
    /// How solid the stack should be seen by <paramref name="camera"/>: 1 while the carrier faces the camera or stands
    /// sideways to it, down to <see cref="FadedAlpha"/> with its back to it.
    /// </summary>
    public float TargetAlpha(Marrowby.Platform.Engine.Camera? camera)
    {
        if (camera is null)
            return 1f;
        // The holder turns with the carrier, so its forward is where the carrier faces.
        var facing = Flat(Transform.forward);
        var view = Flat(camera.Transform.forward);
        if (facing == Vector3.Zero || view == Vector3.Zero)
            return 1f;
        var backToCamera = Math.Clamp((Vector3.Dot(facing, view) - 0.1f) / 0.5f, 0f, 1f);
        return 1f + (fadedAlpha - 1f) * backToCamera;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(v);
    }
}
