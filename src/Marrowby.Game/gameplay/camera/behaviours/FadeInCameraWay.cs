using Marrowby.Platform.Engine;

namespace Code.Gameplay.Camera.Behaviours;

/// <summary>
/// Scenery that is drawn faint while it stands between the camera and the player (trees): its crown is an upright
/// cone, <see cref="radius"/> wide at <see cref="bottom"/> above the object and narrowing to a point at <see cref="top"/>
/// (the pine's three cones under one outline), and its meshes fade
/// through a <see cref="RenderFade"/> on the same object. <see cref="Systems.FadeInCameraWaySystem"/> moves the fade.
/// </summary>
public sealed class FadeInCameraWay : Behaviour
{
    public float radius = 1.6f;
    public float bottom = 1.1f;
    public float top = 5.7f;

    private RenderFade? _fade;

    /// <summary>The fade of the object's meshes, added on first use.</summary>
    public RenderFade Fade => _fade ??= GetComponent<RenderFade>() ?? SceneObject.AddComponent<RenderFade>();

    protected override void OnEnable() => EngineLoop.Current.State<FadeInCameraWay.Shown>().Items.Add(this);

    protected override void OnDisable()
    {
        EngineLoop.Current.State<FadeInCameraWay.Shown>().Items.Remove(this);
        if (_fade is not null && !_fade.SceneObject.IsDestroyed)
            _fade.Alpha = 1f;
    }

    /// <summary>The fading scenery enabled now, one list per engine loop.</summary>
    public sealed class Shown
    {
        public readonly List<FadeInCameraWay> Items = new();
    }
}
