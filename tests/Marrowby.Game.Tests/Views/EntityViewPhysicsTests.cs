/*
 * Checks that an entity can be found through the colliders of its view for exactly as long as the
 * view is attached, and that a pooled view carries nothing over to its next entity. The
 * constructor writes one sled template and builds a factory and a physics service on the same
 * fixture, so a collider registered while a view is attached is the one a query later resolves.
 * Tests make an entity with Sled, create its view through the factory, then ask Near or the
 * collider registry who answers.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem.Destruct.Systems;
using Code.Infrastructure.EntityComponentSystem.Physics;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;
using Marrowby.Platform.Physics;
using QuorrinKit.Instantiation;

namespace Marrowby.Game.Tests.Views;

/// <summary>Views whose template carries colliders, a body and a mesh filter, instantiated with container injection.</summary>
public sealed class EntityViewPhysicsTests : IDisposable
{
    /// <summary>
    /// Serves both as the entity's view path and as the pool key, so a view put back under it is
    /// found by the next creation. It is the path of the file written in the constructor, without
    /// the extension.
    /// </summary>
    private const string SledPath = "templates/sled";

    private readonly ViewFixture f = new();
    private readonly EntityPhysicsService physics;
    private readonly EntityViewFactory factory;

    public EntityViewPhysicsTests()
    {
        // A box on the root, an active sphere above it, and an inactive sphere on a child that stays hidden.
        f.Write("templates/sled.json", """
            { "type": "template", "root": { "name": "Sled", "components": [
                { "type": "EntityView", "id": "view" },
                { "type": "BoxCollider", "fields": { "Size": [1, 1, 1] } },
                { "type": "Rigidbody", "id": "body", "fields": { "isKinematic": true, "interpolation": "Interpolate" } },
                { "type": "RigidbodyProvider", "fields": { "entityView": { "ref": "view" }, "rigidbody": { "ref": "body" } } },
                { "type": "MeshFilter", "id": "mesh" },
                { "type": "MeshFilterProvider", "fields": { "entityView": { "ref": "view" }, "meshFilter": { "ref": "mesh" } } } ],
              "children": [
                { "name": "Mast", "position": [0, 2, 0], "components": [ { "type": "SphereCollider", "fields": { "Radius": 0.5 } } ] },
                { "name": "Spare", "active": false, "position": [0, 0, 3], "components": [ { "type": "SphereCollider" } ] } ] } }
            """);
        // Called only for its effect on the loop, before a view is created or a query is made.
        PhysicsWorld.For(f.Loop);
        physics = new EntityPhysicsService(f.Colliders);
        factory = new EntityViewFactory(f.AssetsService, f.Instantiate, f.Pool, f.ProjectRoot);
    }

    public void Dispose() => f.Dispose();

    private GameEntity Sled(Vector3 at) => f.Game.CreateEntity().AddViewPath(SledPath).AddWorldPosition(at);

    /// <summary>
    /// The list has one entry per collider hit, not per entity, so a sled touched on two colliders
    /// appears twice. The mask ~0 has all bits set, which leaves no layer out.
    /// </summary>
    private List<GameEntity> Near(Vector3 point, float radius = 1.5f) => physics.SphereOverlap(point, radius, ~0).ToList();

    /// <summary>
    /// Includes inactive children, without which the sphere on Spare would be missing from the
    /// list.
    /// </summary>
    private static List<Collider> CollidersOf(EntityView view) => view.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToList();

    [Fact]
    public void Attaching_maps_every_collider_to_the_entity_and_publishes_the_body_and_mesh_filter()
    {
        var at = new Vector3(10, 0, 5);
        var entity = Sled(at);

        var view = factory.CreateViewFromResourcesPath(entity)!;

        // The point is 0.8 above the root: the box top at 0.5 is 0.3 away and the bottom of the
        // Mast sphere, at 2 - 0.5 = 1.5, is 0.7 away. Both lie within the radius of 1.5, hence the
        // entity twice.
        Assert.Equal([entity, entity], Near(at + new Vector3(0, 0.8f, 0)));
        // The line runs at height 0 from z 0 to z 5 and meets the box at z 4.5, well below the
        // Mast sphere.
        Assert.Same(entity, physics.LineCast(at + new Vector3(0, 0, -5), at, ~0));
        var colliders = CollidersOf(view);
        Assert.Equal(3, colliders.Count);
        // Covers the collider on the inactive Spare too: it is registered although it takes no
        // part in queries while hidden.
        Assert.All(colliders, c => Assert.Same(entity, f.Colliders.Get<GameEntity>(c.InstanceId)));
        Assert.Same(view.GetComponent<Rigidbody>(), entity.Rigidbody);
        Assert.Same(view.GetComponent<MeshFilter>(), entity.MeshFilter);
        Assert.Equal(at, entity.Rigidbody.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_detached_view_no_longer_answers_for_its_entity_and_a_reused_one_answers_for_the_new_entity(bool byDestruction)
    {
        var first = Sled(new Vector3(10, 0, 5));
        var view = factory.CreateViewFromResourcesPath(first)!;
        // Taken before the view is detached, so the same collider objects can be looked up after
        // the detach and again after the reuse.
        var colliders = CollidersOf(view);

        if (byDestruction)
        {
            first.isDestructed = true;
            new CleanupGameDestructedViewSystem(f.Game, factory, f.Pool).Cleanup();
        }
        else
        {
            view.DetachEntity();
        }

        // A collider that finds no entity in the registry is left out of the overlap result, so
        // detaching is enough to empty it.
        Assert.Empty(Near(new Vector3(10, 0, 5)));
        Assert.All(colliders, c => Assert.Null(f.Colliders.Get<GameEntity>(c.InstanceId)));
        Assert.False(first.hasRigidbody);
        Assert.False(first.hasMeshFilter);
        // Detaching takes back the parts the view published but leaves the View component on the
        // entity.
        Assert.True(first.hasView);

        // The clean-up system has already put the view into the pool, so only the branch that
        // merely detached has to do it here.
        if (!byDestruction)
            f.Pool.Put(view, SledPath);
        var second = Sled(new Vector3(-4, 0, 20));
        Assert.Same(view, factory.CreateViewFromResourcesPath(second));
        f.Loop.RunFrame(); // queries see colliders where they stood at the frame's first query

        Assert.Equal([second, second], Near(new Vector3(-4, 0.8f, 20)));
        Assert.Empty(Near(new Vector3(10, 0, 5)));
        Assert.All(colliders, c => Assert.Same(second, f.Colliders.Get<GameEntity>(c.InstanceId)));
        Assert.Same(view.GetComponent<Rigidbody>(), second.Rigidbody);
    }

    [Fact]
    public void A_reused_body_starts_at_its_new_spawn_pose_and_keeps_its_interpolation()
    {
        var first = Sled(new Vector3(10, 0, 5));
        var view = factory.CreateViewFromResourcesPath(first)!;
        var body = first.Rigidbody;
        f.Loop.Step(0.02);
        // The previous owner's last move is still pending when its view goes to the pool.
        body.MovePosition(new Vector3(11, 0, 5));
        // The view goes into the pool while still attached and is detached afterwards, with the
        // move to (11, 0, 5) not yet carried out.
        f.Pool.Put(view, SledPath);
        view.DetachEntity();

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var second = Sled(new Vector3(-4, 0, 20)).AddWorldRotation(rotation);
        factory.CreateViewFromResourcesPath(second);
        // Stepping after the reuse gives a leftover move the chance to act: had it survived, the
        // body would be drawn towards (11, 0, 5) instead of resting at (-4, 0, 20).
        f.Loop.Step(0.05);

        Assert.Equal(RigidbodyInterpolation.Interpolate, body.interpolation);
        Assert.Equal(new Vector3(-4, 0, 20), body.position);
        Assert.Equal(new Vector3(-4, 0, 20), view.Transform.position);
        // Compares rotations with a tolerance: a dot product above 0.9999 allows a difference of
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, body.rotation) > 0.9999f);
    }

    [Fact]
    public void A_view_made_without_injection_warns_that_its_colliders_find_no_entity()
    {
        var warnings = new List<string>();
        f.Loop.Log.logMessageReceived += (text, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(text);
        };
        var entity = Sled(new Vector3(10, 0, 5));

        var template = f.AssetsService.LoadAssetFromResources<EntityView>(SledPath)!;
        // Instantiating through the engine directly, not through the factory, skips the container,
        // so the view never receives the collider registry. Attaching still links view and entity;
        // only the look-up by collider is lost, and the warning says so.
        var view = EngineObject.Instantiate(template.SceneObject, new Vector3(10, 0, 5), Quaternion.Identity, null).GetComponent<EntityView>()!;
        view.AttachEntity(entity);

        Assert.Same(view, entity.View);
        Assert.Empty(Near(new Vector3(10, 0, 5)));
        Assert.Contains(warnings, w => w.Contains("Sled", StringComparison.Ordinal) && w.Contains("colliders registry", StringComparison.Ordinal));
    }

    [Fact]
    public void A_view_destroyed_while_attached_lets_go_of_its_colliders()
    {
        var entity = Sled(new Vector3(10, 0, 5));
        var view = factory.CreateViewFromResourcesPath(entity)!;
        var colliders = CollidersOf(view);

        // DetachEntity is not called: destroying the object must by itself take the colliders out
        // of the registry. The list was made while the view existed, and only the instance ids are
        // needed afterwards.
        EngineObject.Destroy(view.SceneObject);
        f.Loop.RunFrame();

        Assert.All(colliders, c => Assert.Null(f.Colliders.Get<GameEntity>(c.InstanceId)));
    }
}
