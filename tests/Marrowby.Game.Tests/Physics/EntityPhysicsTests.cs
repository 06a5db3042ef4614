/*
 * Tests the path from physics colliders to game entities: overlap and cast queries that return
 * entities, and trigger contacts that become collision records. The registry ties the two sides
 * together by mapping a collider's instance id to its entity, and a collider that was never
 * registered stands for plain scenery. Queries can be asked as soon as the colliders exist,
 * whereas trigger contacts appear only when the loop is stepped. Collision records stay in the
 * game context until the cleanup system removes them, so the trigger test cleans up between its
 * phases.
 */
using System.Numerics;
using Code.Gameplay.Collisions;
using Code.Gameplay.Collisions.Systems;
using Code.Infrastructure.EntityComponentSystem.Physics;
using Marrowby.Game.Tests.Input;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;

namespace Marrowby.Game.Tests.Physics;

public class EntityPhysicsTests
{
    private readonly EngineLoop loop = new(new TestClock());
    private readonly Contexts contexts = new();
    private readonly EntityCollidersRegistry registry = new();
    private readonly EntityPhysicsService service;
    private int nextId;

    public EntityPhysicsTests()
    {
        loop.Log.ConsoleOutput = false;
        // Gives the loop its physics world before any test creates a collider.
        PhysicsWorld.For(loop);
        service = new EntityPhysicsService(registry);
    }

    private GameEntity Entity()
    {
        var e = contexts.game.CreateEntity();
        // Incremented before use, so ids start at 1 and no entity has id 0.
        e.AddId(++nextId);
        return e;
    }

    /// <summary>
    /// Creates a collider on its own scene object with default dimensions, which a test may change
    /// afterwards. A null owner skips the registration, so queries meet the collider but find no
    /// entity behind it.
    /// </summary>
    private T Collider<T>(Vector3 position, GameEntity? owner, bool trigger = false) where T : Collider
    {
        var so = new SceneObject(typeof(T).Name);
        so.Transform.position = position;
        var c = so.AddComponent<T>();
        c.isTrigger = trigger;
        if (owner is not null)
            registry.Register(c.InstanceId, owner);
        return c;
    }

    [Fact]
    public void SphereOverlapYieldsEntitiesNearestClosestPointFirstOncePerCollider()
    {
        var a = Entity();
        var b = Entity();
        Collider<BoxCollider>(Vector3.Zero, a).Size = new Vector3(2f, 2f, 2f);
        Collider<SphereCollider>(new Vector3(3.5f, 0f, 0f), b);
        // The second collider of b is added after its farther one, so the expected order must come
        // from distance and not from creation.
        Collider<SphereCollider>(new Vector3(0f, 0f, 1.5f), b);
        Collider<SphereCollider>(new Vector3(0f, 1.5f, 0f), null);
        // This trigger has an entity of its own, so its absence from the result is due to its
        // being a trigger and not to a missing registration.
        Collider<SphereCollider>(new Vector3(-1.5f, 0f, 0f), Entity(), trigger: true);

        var found = service.SphereOverlap(new Vector3(0.2f, 0f, 0f), 5f, ~0).ToList();

        // a contains the centre; b's near sphere is 0.97 away, its far one 2.8; the unmapped and the trigger are skipped.
        Assert.Equal([a, b, b], found);
    }

    [Fact]
    public void SphereOverlapNonAllocFillsTheBufferWithTheNearest()
    {
        var entities = Enumerable.Range(0, 5).Select(_ => Entity()).ToArray();
        // The spheres are created from far to near: entity 0 sits at z = 4 and entity 4 at the
        // origin.
        for (var i = 0; i < 5; i++)
            Collider<SphereCollider>(new Vector3(0f, 0f, 4f - i), entities[i]);
        // Five colliders are in range but there is room for two. Filling in creation order would
        // give entities 0 and 1, so the expected 4 and 3 prove that the nearest are chosen.
        var buffer = new GameEntity[2];

        var count = service.SphereOverlapNonAlloc(Vector3.Zero, 10f, ~0, buffer);

        Assert.Equal(2, count);
        Assert.Equal([entities[4], entities[3]], buffer);
    }

    [Fact]
    public void RaycastsMapHitsToEntities()
    {
        // One entity owns two boxes, at z = 5 and z = 7, with an unregistered box in front at z =
        // 3. Each is one unit deep, so their near faces are at 4.5, 6.5 and 2.5.
        var wall = Entity();
        Collider<BoxCollider>(new Vector3(0f, 0f, 5f), wall);
        Collider<BoxCollider>(new Vector3(0f, 0f, 7f), wall);
        Collider<BoxCollider>(new Vector3(0f, 0f, 3f), null);

        // The vector reaches z = 5, which is past the first wall box's face at 4.5 but short of
        // the second's at 6.5. The wall is therefore listed once, and the unregistered box is left
        // out.
        Assert.Equal([wall], service.RaycastAll(Vector3.Zero, new Vector3(0f, 0f, 5f), ~0));
        Assert.Empty(service.RaycastAll(Vector3.Zero, Vector3.Zero, ~0));

        // Unlike the line cast below, this skips the unregistered box at 2.5 and reports the first
        // hit that has an entity, at 4.5.
        Assert.Same(wall, service.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0, out var hit));
        Assert.Equal(4.5f, hit.distance, 4);
        // A line cast takes the first hit only: unmapped scenery in front hides the wall.
        Assert.Null(service.LineCast(Vector3.Zero, new Vector3(0f, 0f, 10f), ~0));
        // Starts beyond the unregistered box, whose far face is at 3.5, so the wall is now the
        // first hit.
        Assert.Same(wall, service.LineCast(new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 10f), ~0));

        // A zero direction gives no entity, and it also resets the hit variable still filled by
        // the earlier cast.
        Assert.Null(service.Raycast(Vector3.Zero, Vector3.Zero, 100f, ~0, out hit));
        Assert.Null(hit.collider);
        // Ends at z = 4, before the wall's face at 4.5, so the unregistered box is all it meets.
        Assert.Null(service.LineCast(Vector3.Zero, new Vector3(0f, 0f, 4f), ~0));
    }

    [Fact]
    public void OverlapPointReturnsTheFirstEntityOfTheAskedKind()
    {
        var input = contexts.input.CreateEntity();
        var game = Entity();
        Collider<BoxCollider>(Vector3.Zero, null).Size = new Vector3(4f, 4f, 4f);
        // The helper accepts only game entities as owners, so the input entity is registered by
        // hand.
        registry.Register(Collider<SphereCollider>(Vector3.Zero, null).InstanceId, input);
        Collider<SphereCollider>(new Vector3(0.2f, 0f, 0f), game);

        // All three colliders contain the origin. The unregistered box is passed over, and the
        // type argument decides which of the two entities comes back.
        Assert.Same(game, service.OverlapPoint<GameEntity>(Vector3.Zero, ~0));
        Assert.Same(input, service.OverlapPoint<InputEntity>(Vector3.Zero, ~0));
        Assert.Null(service.OverlapPoint<GameEntity>(new Vector3(9f, 0f, 0f), ~0));
    }

    [Fact]
    public void AColliderKeepsItsFirstEntityUntilUnregistered()
    {
        var e = Entity();
        var f = Entity();
        // The registry works on plain ids, so any number will do and no collider is needed.
        registry.Register(42, e);
        registry.Register(42, f);
        Assert.Same(e, registry.Get<GameEntity>(42));
        // An id registered to an entity of another kind gives null and not a cast error.
        Assert.Null(registry.Get<InputEntity>(42));

        registry.Unregister(42);
        // Unregistering an id that is no longer known must do nothing.
        registry.Unregister(42);
        registry.Register(42, f);

        Assert.Same(f, registry.Get<GameEntity>(42));
    }

    [Fact]
    public void TriggerReportsBecomeCollisionRecordsThatLiveUntilCleanup()
    {
        var zone = Entity();
        var player = Entity();
        var zoneCollider = Collider<BoxCollider>(Vector3.Zero, zone, trigger: true);
        zoneCollider.Size = new Vector3(2f, 2f, 2f);
        zoneCollider.SceneObject.AddComponent<CollisionBehaviour>().Construct(new InputOnlyEntityFactory(contexts), registry);
        // The player and the stranger start 5 units from the zone, so the first step passes
        // without contact and the later move counts as an entry.
        var playerCollider = Collider<CapsuleCollider>(new Vector3(-5f, 0f, 0f), player);
        var body = playerCollider.SceneObject.AddComponent<Rigidbody>();
        // Has no entity, so its contact still produces a record, but one without a collided id.
        var stranger = Collider<SphereCollider>(new Vector3(5f, 0f, 0f), null);
        stranger.SceneObject.AddComponent<Rigidbody>();
        var cleanup = new CleanupCollisionsSystem(contexts.game);
        loop.Step(0.02);

        body.position = Vector3.Zero;
        stranger.attachedRigidbody!.position = new Vector3(0.5f, 0f, 0f);
        loop.Step(0.02);

        var records = contexts.game.GetGroup(GameMatcher.Collision).GetEntities();
        Assert.Equal(2, records.Length);
        Assert.All(records, r => Assert.True(r.isTriggerEnter));
        Assert.All(records, r => Assert.Equal(zone.Id, r.ColliderOwnerId));
        Assert.Single(records, r => r.hasCollidedId && r.CollidedId == player.Id);
        Assert.Single(records, r => !r.hasCollidedId);

        cleanup.Cleanup();
        Assert.Empty(contexts.game.GetGroup(GameMatcher.Collision).GetEntities());

        // Two physics steps in one frame: two stay records for each pair.
        loop.Step(0.04);
        var stays = contexts.game.GetGroup(GameMatcher.Collision).GetEntities();
        Assert.Equal(2, stays.Count(r => r.isTriggerStay && r.hasCollidedId && r.CollidedId == player.Id));

        // Without this cleanup the stay records would still carry the player's id, and the single
        // match below would fail.
        cleanup.Cleanup();
        body.position = new Vector3(-5f, 0f, 0f);
        loop.Step(0.02);
        // The stranger is still inside the zone and may add records of its own, so the filter
        // keeps those with a collided id.
        var exit = Assert.Single(contexts.game.GetGroup(GameMatcher.Collision).GetEntities(), r => r.hasCollidedId);
        Assert.True(exit.isTriggerExit);
        Assert.Equal(player.Id, exit.CollidedId);
    }

    [Fact]
    public void RemovingTheRecordComponentsLeavesAnEmptyEntity()
    {
        // Sets both kinds of component, flags and ones with values, since an entity counts as
        // empty only when both are gone.
        var e = contexts.game.CreateEntity();
        e.isCollision = true;
        e.isCollisionStay = true;
        e.AddCollidedId(3).AddColliderOwnerId(4);

        e.RemoveCollisionComponents();

        Assert.Empty(e.GetComponents());
    }

    [Fact]
    public void ACollisionBehaviourOnAViewReachesTheViewsEntity()
    {
        var zone = Entity();
        var so = new SceneObject("Zone");
        var view = so.AddComponent<Code.Infrastructure.EntityComponentSystem.Views.EntityView>();
        view.Construct(registry);
        so.AddComponent<BoxCollider>().isTrigger = true;
        var behaviour = so.AddComponent<CollisionBehaviour>();

        // Attached after the behaviour was added, so the behaviour must reach the entity through
        // its view and not from a value given at creation.
        view.AttachEntity(zone);

        // Typed as the base class because the view and entity properties are checked through it.
        Code.Infrastructure.EntityComponentSystem.EntityDependant dependant = behaviour;
        Assert.Same(view, dependant.EntityView);
        Assert.Same(zone, dependant.Entity);
    }
}
