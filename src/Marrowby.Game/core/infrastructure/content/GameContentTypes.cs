using Code.Common.Providers;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Code.Infrastructure.Content;

/// <summary>
/// The types the game's content documents may name. Every scene component placed by a document and every data asset
/// type is listed here under its short name; add new ones beside the others.
/// </summary>
public static class GameContentTypes
{
    public static ContentTypeRegistry CreateRegistry()
    {
        var registry = ContentTypeRegistry.CreateWithEngineTypes();
        Register(registry);
        return registry;
    }

    public static void Register(ContentTypeRegistry registry)
    {
        registry
            .RegisterComponent<EntityView>("EntityView")
            .RegisterComponent<DefaultSceneGameEntityView>("DefaultSceneGameEntityView")
            .RegisterComponent<MeshRendererProvider>("MeshRendererProvider")
            .RegisterComponent<MeshFilterProvider>("MeshFilterProvider")
            .RegisterComponent<RigidbodyProvider>("RigidbodyProvider")
            .RegisterComponent<MeshFilter>("MeshFilter")
            .RegisterComponent<Rigidbody>("Rigidbody")
            .RegisterComponent<BoxCollider>("BoxCollider")
            .RegisterComponent<SphereCollider>("SphereCollider")
            .RegisterComponent<CapsuleCollider>("CapsuleCollider")
            .RegisterComponent<TransformProvider>("TransformProvider");
    }
}
