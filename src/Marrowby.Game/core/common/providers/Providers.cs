using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Code.Common.Providers;

/// <summary>Publishes a mesh filter of the view as the entity's <c>MeshFilter</c>.</summary>
public sealed class MeshFilterProvider : EntityComponentProvider
{
    public MeshFilter meshFilter = null!;

    public override void RegisterComponents() => Entity?.AddMeshFilter(meshFilter);

    public override void UnregisterComponents() => Entity?.SafeRemoveMeshFilter();
}

/// <summary>Publishes a mesh renderer of the view as the entity's <c>MeshRenderer</c>.</summary>
public sealed class MeshRendererProvider : EntityComponentProvider
{
    public MeshRenderer meshRenderer = null!;

    public override void RegisterComponents() => Entity?.AddMeshRenderer(meshRenderer);

    public override void UnregisterComponents() => Entity?.SafeRemoveMeshRenderer();
}

/// <summary>Publishes the view's physics body as the entity's <c>Rigidbody</c>; the movement features drive it.</summary>
public sealed class RigidbodyProvider : EntityComponentProvider
{
    public Rigidbody rigidbody = null!;

    public override void RegisterComponents() => Entity?.AddRigidbody(rigidbody);

    public override void UnregisterComponents() => Entity?.SafeRemoveRigidbody();
}

/// <summary>Makes this object's transform the entity's <c>Transform</c> (replacing the view's own).</summary>
public sealed class TransformProvider : EntityComponentProvider
{
    public override void RegisterComponents() => Entity?.ReplaceTransform(Transform);

    public override void UnregisterComponents() => Entity?.SafeRemoveTransform();
}
