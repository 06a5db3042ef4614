using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Engine;

namespace Code.Common.Providers;

/// <summary>Publishes a mesh renderer of the view as the entity's <c>MeshRenderer</c>.</summary>
public sealed class MeshRendererProvider : EntityComponentProvider
{
    public MeshRenderer meshRenderer = null!;

    public override void RegisterComponents() => Entity?.AddMeshRenderer(meshRenderer);

    public override void UnregisterComponents() => Entity?.SafeRemoveMeshRenderer();
}

/// <summary>Makes this object's transform the entity's <c>Transform</c> (replacing the view's own).</summary>
public sealed class TransformProvider : EntityComponentProvider
{
    public override void RegisterComponents() => Entity?.ReplaceTransform(Transform);

    public override void UnregisterComponents() => Entity?.SafeRemoveTransform();
}
