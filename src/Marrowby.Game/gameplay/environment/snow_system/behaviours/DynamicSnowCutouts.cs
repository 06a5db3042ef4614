using System.Numerics;
using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Code.Gameplay.Environment.SnowSystem.Behaviours;

/// <summary>
/// Base of the moving objects that cut the snow: enabled, they stand in the scene's cutout repository; disabled, they
/// leave it. The repository may arrive after the object was enabled (scene objects are injected once the scene's
/// container starts), so injection registers an already enabled cutout too.
/// </summary>
public abstract class SnowCutoutBehaviour : Behaviour
{
    private IDynamicSnowCutoutsRepository? _repository;

    public void Construct(IDynamicSnowCutoutsRepository repository)
    {
        if (_repository is not null && IsActiveAndEnabled)
            Leave(_repository);
        _repository = repository;
        if (IsActiveAndEnabled)
            Join(repository);
    }

    protected override void OnEnable()
    {
        if (_repository is not null)
            Join(_repository);
    }

    protected override void OnDisable()
    {
        if (_repository is not null)
            Leave(_repository);
    }

    private protected abstract void Join(IDynamicSnowCutoutsRepository repository);

    private protected abstract void Leave(IDynamicSnowCutoutsRepository repository);
}

/// <summary>Cuts the snow in a sphere around its object; <see cref="sqrRadius"/> is the square of the radius.</summary>
public sealed class DynamicSnowCutout : SnowCutoutBehaviour
{
    public float sqrRadius = 1f;

    public float SqrRadius => sqrRadius;

    private protected override void Join(IDynamicSnowCutoutsRepository repository) => repository.Register(this);

    private protected override void Leave(IDynamicSnowCutoutsRepository repository) => repository.Unregister(this);
}

/// <summary>Cuts the snow inside a box collider's box, up to <see cref="strength"/> of a full cut.</summary>
public sealed class DynamicSnowCutoutBox : SnowCutoutBehaviour
{
    public BoxCollider? boxCollider;
    public float strength = 1f;

    public float Strength => strength;

    /// <summary>The collider's box in world space: its centre, half extents along its own axes and its rotation.</summary>
    public void GetWorldBounds(out Vector3 centre, out Vector3 halfExtents, out Quaternion rotation)
    {
        var box = boxCollider;
        var t = box is not null ? box.Transform : Transform;
        centre = t.TransformPoint(box?.Center ?? Vector3.Zero);
        halfExtents = Vector3.Abs(t.lossyScale) * (box?.Size ?? Vector3.One) * 0.5f;
        rotation = t.rotation;
    }

    private protected override void Join(IDynamicSnowCutoutsRepository repository) => repository.RegisterBox(this);

    private protected override void Leave(IDynamicSnowCutoutsRepository repository) => repository.UnregisterBox(this);
}
