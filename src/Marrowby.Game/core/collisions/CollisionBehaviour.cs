/*
 * Every engine callback ends in CreateCollisionEntity, which looks up both colliders in the
 * registry and writes the result on a new Game entity. Construct has to run first, since it
 * supplies the factory and the registry. CleanupCollisionsSystem destroys the records in the
 * cleanup pass, so whatever reads them must run earlier in the frame.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Physics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Physics;
using EngineCollision = Marrowby.Platform.Physics.Collision;

namespace Code.Gameplay.Collisions;

/// <summary>
/// Sits on an object with a collider and turns every trigger and contact report of that collider into a collision
/// record: a Game entity with <c>Collision</c>, the kind flag, and the ids of the owner's and the other's entities.
/// </summary>
public class CollisionBehaviour : EntityDependant, ITriggerEnterHandler, ITriggerExitHandler, ITriggerStayHandler,
    ICollisionEnterHandler, ICollisionExitHandler, ICollisionStayHandler
{
    private IEntityFactory? _entityFactory;
    private IEntityCollidersRegistry? _collidersRegistry;
    /// <summary>
    /// Stays null when the object has no collider; records then carry no owner id.
    /// </summary>
    private Collider? _collider;

    public void Construct(IEntityFactory entityFactory, IEntityCollidersRegistry collidersRegistry)
    {
        _entityFactory = entityFactory;
        _collidersRegistry = collidersRegistry;
        _collider = GetComponent<Collider>();
    }

    public void OnTriggerEnter(Collider other) => CreateCollisionEntity(other.InstanceId, CollisionTypeId.TriggerEnter);

    public void OnTriggerExit(Collider other) => CreateCollisionEntity(other.InstanceId, CollisionTypeId.TriggerExit);

    public void OnTriggerStay(Collider other) => CreateCollisionEntity(other.InstanceId, CollisionTypeId.TriggerStay);

    /// <summary>
    /// Contact reports wrap the other collider in a collision object, while triggers hand it over
    /// directly; both reduce to its instance id.
    /// </summary>
    public void OnCollisionEnter(EngineCollision collision) => CreateCollisionEntity(collision.collider.InstanceId, CollisionTypeId.CollisionEnter);

    public void OnCollisionExit(EngineCollision collision) => CreateCollisionEntity(collision.collider.InstanceId, CollisionTypeId.CollisionExit);

    public void OnCollisionStay(EngineCollision collision) => CreateCollisionEntity(collision.collider.InstanceId, CollisionTypeId.CollisionStay);

    public void CreateCollisionEntity(int otherColliderInstanceId, CollisionTypeId typeId)
    {
        // Callbacks come from the engine and can arrive before Construct, when there is nothing to
        // create a record with.
        if (_entityFactory is null || _collidersRegistry is null)
        {
            EngineLog.LogError($"{Name}: a contact was reported before the collision behaviour was injected; it is dropped.");
            return;
        }
        // Either lookup may find no entity. The record is still made, so a reader must check that
        // an id is present before using it.
        var other = _collidersRegistry.Get<GameEntity>(otherColliderInstanceId);
        var own = _collider is null ? null : _collidersRegistry.Get<GameEntity>(_collider.InstanceId);

        var entity = _entityFactory.Game();
        entity.isCollision = true;
        // Exactly one kind flag is set per record; Unknown matches no case and leaves only
        // isCollision.
        switch (typeId)
        {
            case CollisionTypeId.TriggerEnter: entity.isTriggerEnter = true; break;
            case CollisionTypeId.TriggerExit: entity.isTriggerExit = true; break;
            case CollisionTypeId.TriggerStay: entity.isTriggerStay = true; break;
            case CollisionTypeId.CollisionEnter: entity.isCollisionEnter = true; break;
            case CollisionTypeId.CollisionExit: entity.isCollisionExit = true; break;
            case CollisionTypeId.CollisionStay: entity.isCollisionStay = true; break;
        }
        if (other is not null)
            entity.AddCollidedId(other.Id);
        if (own is not null)
            entity.AddColliderOwnerId(own.Id);
    }
}
