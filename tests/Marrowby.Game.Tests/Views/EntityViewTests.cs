/*
 * Follows an entity's view from its creation by path, key or asset reference to its return to the
 * pool or its destruction. Each test builds its own ViewFixture and gets a factory from
 * Factory(f), wired to that fixture's assets and pool. Creation by path returns the view at once;
 * creation by key or reference returns a task that clock.Frame() completes, and the tests change
 * or destroy the entity in between to see what the late view does. The pool is asked with the same
 * string the view was created from: the path, the key or the guid.
 */
using System.Numerics;
using Code.Infrastructure.EntityComponentSystem.Destruct.Systems;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;

namespace Marrowby.Game.Tests.Views;

public class EntityViewTests
{
    /// <summary>
    /// Each call makes a new factory, but the pool and the assets belong to the fixture. A test
    /// that creates several views keeps one factory for all of them.
    /// </summary>
    private static EntityViewFactory Factory(ViewFixture f) => new(f.AssetsService, f.Instantiate, f.Pool, f.ProjectRoot);

    [Fact]
    public void A_transform_provider_on_a_child_makes_the_childs_transform_the_entitys_and_takes_it_back_on_detach()
    {
        using var f = new ViewFixture();
        f.Write("templates/sledge.json", """
            { "type": "template", "root": { "name": "Sledge", "components": [ { "type": "EntityView", "id": "view" } ],
              "children": [ { "name": "Seat", "position": [0, 1, 0], "components": [ { "type": "TransformProvider", "fields": { "entityView": { "ref": "view" } } } ] } ] } }
            """);
        var entity = f.Game.CreateEntity().AddViewPath("templates/sledge");

        var view = Factory(f).CreateViewFromResourcesPath(entity)!;

        // The provider sits on the child and refers to the view on the root, so the entity gets
        // the Seat transform and not the view's own.
        Assert.Same(view.Transform.Find("Seat"), entity.Transform);
        view.DetachEntity();
        Assert.False(entity.hasTransform);
    }

    [Fact]
    public void Views_by_path_share_a_parent_reuse_pooled_views_and_publish_their_parts()
    {
        using var f = new ViewFixture();
        var factory = Factory(f);
        // The first entity has neither position nor scale and shows the defaults: its view stands
        // at (-999, 999, 0) and its scale is published as one. The second has both, and they are
        // used as given.
        var first = f.Game.CreateEntity().AddViewPath("templates/crate");
        var second = f.Game.CreateEntity().AddViewPath("templates/crate").AddLossyScale(new Vector3(1, 2, 1)).AddWorldPosition(new Vector3(3, 0, 4));

        var a = factory.CreateViewFromResourcesPath(first)!;
        var b = factory.CreateViewFromResourcesPath(second)!;

        Assert.Same(a.Transform.Parent, b.Transform.Parent);
        // The hierarchy is "Entity Views", then one parent named after the path, then the views of
        // that path.
        Assert.Equal("templates/crate Parent", a.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Entity Views", a.Transform.Parent.Parent!.SceneObject.Name);
        Assert.Equal(new Vector3(-999, 999, 0), a.Transform.position);
        Assert.Equal(new Vector3(3, 0, 4), b.Transform.position);
        Assert.Equal("Crate", a.SceneObject.Name);
        Assert.Same(a, first.View);
        Assert.Same(a.Transform, first.Transform);
        Assert.Equal(Vector3.One, first.LossyScale);
        Assert.Equal(new Vector3(1, 2, 1), second.LossyScale);
        Assert.Same(a.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>(), first.MeshRenderer);
        Assert.False(first.isHidden);
        Assert.Equal("templates/crate", factory.GetViewPath(first));

        // Pooling and detaching are separate steps: putting the view away hides the entity that
        // still holds it, and only the detach takes the transform back. The key must equal the
        // view path, or the third entity would not find this view.
        f.Pool.Put(a, "templates/crate");
        Assert.True(first.isHidden);
        a.DetachEntity();
        Assert.False(first.hasTransform);
        var third = f.Game.CreateEntity().AddViewPath("templates/crate");
        Assert.Same(a, factory.CreateViewFromResourcesPath(third));
        // Three entities have been served by two instantiations, because the third took over the
        // pooled view. It must not inherit the hidden flag that pooling set on the first.
        Assert.Equal(2, f.Instantiate.Instantiated);
        Assert.False(third.isHidden);
    }

    [Fact]
    public void A_missing_template_by_path_fails_with_its_path()
    {
        using var f = new ViewFixture();
        var entity = f.Game.CreateEntity().AddViewPath("templates/none");
        var e = Assert.Throws<NullReferenceException>(() => Factory(f).CreateViewFromResourcesPath(entity));
        // The message is compared as well as the type, since a plain null dereference would throw
        // the same exception without naming the path.
        Assert.Equal("View prefab by path templates/none is null", e.Message);
    }

    [Fact]
    public async Task A_view_by_key_attaches_when_its_load_completes()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var entity = f.Game.CreateEntity().AddViewAddressableKey(ViewFixture.CrateKey);
        var task = Factory(f).CreateViewFromAddressableKey(entity);
        // The flag is set before the call returns, so the entity already counts as loading while
        // the task is pending. It is cleared once the view is attached.
        Assert.True(entity.isLoadingView);
        clock.Frame();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Same(await task, entity.View);
        Assert.False(entity.isLoadingView);
        Assert.Equal(2, entity.retainCount); // the context and the view's link; the load let go
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_view_loaded_later_is_set_up_at_the_pose_its_entity_had_when_the_creation_started(bool byReference)
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var entity = f.Game.CreateEntity().AddWorldPosition(new Vector3(1, 0, 2)).AddWorldRotation(start);
        if (byReference)
            entity.AddViewAssetReference(new Marrowby.Platform.Assets.AssetReference(ViewFixture.CrateGuid));
        else
            entity.AddViewAddressableKey(ViewFixture.CrateKey);
        var task = Factory(f).CreateViewFromAddressableKeyOrReference(entity, byReference);

        // The entity moves and turns while the load is pending. The view must still appear at (1,
        // 0, 2), which means the pose is taken when the creation is called, not when the load
        // completes.
        entity.ReplaceWorldPosition(new Vector3(7, 0, -3));
        entity.ReplaceWorldRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f));
        clock.Frame();

        var view = (await task)!;
        Assert.Same(view, entity.View);
        Assert.Equal(new Vector3(1, 0, 2), view.Transform.position);
        // The angles 0.5 and 2 about the same axis give a dot product of cos(0.75), about 0.73, so
        // a view set up with the later rotation would fail this check.
        Assert.True(Quaternion.Dot(start, view.Transform.rotation) > 0.9999f, $"rotation {view.Transform.rotation}, not {start}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_view_arriving_after_its_entity_died_goes_to_the_pool(bool byReference)
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var entity = f.Game.CreateEntity();
        if (byReference)
            entity.AddViewAssetReference(new Marrowby.Platform.Assets.AssetReference(ViewFixture.CrateGuid));
        else
            entity.AddViewAddressableKey(ViewFixture.CrateKey);
        var task = Factory(f).CreateViewFromAddressableKeyOrReference(entity, byReference);

        entity.Destroy();
        // The dead entity is held for the load, so the next entity made is a different object.
        var newcomer = f.Game.CreateEntity();
        Assert.NotSame(entity, newcomer);
        clock.Frame();

        // An entity that died during the load is no error: the task completes with null, and the
        // view is kept for reuse.
        Assert.Null(await task);
        Assert.False(newcomer.hasView);
        // The pool key depends on the way of creation: the guid for a reference, the addressable
        // key otherwise. A view pooled under the other string would not be found here.
        var key = byReference ? ViewFixture.CrateGuid : ViewFixture.CrateKey;
        Assert.True(f.Pool.Has(key));
        // The load held the dead entity until it completed. A count above zero would mean that
        // hold was never released.
        Assert.Equal(0, entity.retainCount);
    }

    [Fact]
    public async Task A_reference_entity_that_lost_its_reference_or_got_a_view_meanwhile_gives_the_view_to_the_pool()
    {
        using var f = new ViewFixture();
        using var clock = new TestFrameClock();
        var factory = Factory(f);
        var lost = f.Game.CreateEntity().AddViewAssetReference(new Marrowby.Platform.Assets.AssetReference(ViewFixture.CrateGuid));
        var keyed = f.Game.CreateEntity().AddViewAddressableKey(ViewFixture.CrateKey).AddId(1);
        var lostTask = factory.CreateViewFromAssetReference(lost);
        var keyedTask = factory.CreateViewFromAddressableKey(keyed);
        // Both entities lose their source during the load, with different results. The one created
        // by reference no longer qualifies, so its task gives null and the view is pooled under
        // the guid; the one created by key still gets its view.
        lost.RemoveViewAssetReference().AddId(2);
        keyed.RemoveViewAddressableKey();
        clock.Frame();

        Assert.Null(await lostTask);
        Assert.True(f.Pool.Has(ViewFixture.CrateGuid));
        Assert.Same(await keyedTask, keyed.View);
    }

    [Fact]
    public void Destruction_pools_views_with_a_source_and_destroys_the_others()
    {
        using var f = new ViewFixture();
        var factory = Factory(f);
        var pooled = f.Game.CreateEntity().AddViewPath("templates/crate");
        var view = factory.CreateViewFromResourcesPath(pooled)!;
        // This entity has a view but no path, key or reference, so there is nothing to pool the
        // view under and its object is destroyed. The entity after it has no view at all and must
        // pass through the clean-up without failing.
        var placed = f.Game.CreateEntity();
        var placedObject = new SceneObject("Placed");
        var placedView = placedObject.AddComponent<EntityView>();
        placedView.AttachEntity(placed);
        var bare = f.Game.CreateEntity();
        foreach (var e in new[] { pooled, placed, bare })
        {
            // Marking an entity twice must have the same result as marking it once.
            e.isDestructed = true;
            e.isDestructed = true;
        }

        // The view system has to run first: it needs the entities to reach their views and
        // sources, and the second system removes the entities from the context.
        new CleanupGameDestructedViewSystem(f.Game, factory, f.Pool).Cleanup();
        new CleanupGameDestructedSystem(f.Game).Cleanup();
        f.Loop.RunFrame();

        Assert.Equal(0, f.Game.count);
        Assert.True(f.Pool.Has("templates/crate"));
        Assert.False(view.SceneObject.activeSelf);
        Assert.Null(view.Entity);
        Assert.True(placedObject.IsDestroyed);
        // The pooled object must not lead back to its former entity, either through the view or
        // through the link on the object.
        Assert.Null(EntityLink.GetEntity(view.SceneObject));
    }
}

internal static class FactoryTestExtensions
{
    /// <summary>
    /// Lets one theory cover both asynchronous ways. The entity must already carry the component
    /// that matches the flag, which the callers add under the same condition. The result is null
    /// when the view was not attached.
    /// </summary>
    public static Task<EntityView?> CreateViewFromAddressableKeyOrReference(this EntityViewFactory factory, GameEntity entity, bool byReference) =>
        byReference ? factory.CreateViewFromAssetReference(entity) : factory.CreateViewFromAddressableKey(entity);
}
