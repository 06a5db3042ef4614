/*
 * Lets behaviour trees move the camera by creating request entities, which the camera feature's
 * systems pick up. Each SendRequest checks for a target first, so Failure means no request was
 * created and Running means one was. Construct has to supply the entity factory before a request
 * can be sent.
 */
using Code.Gameplay.Customers;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Camera.Nodes;

/// <summary>Pans the camera to a moving object and back; succeeds once the request is sent, not when the pan ends.</summary>
public sealed class CameraFollowNode : RequestNode
{
    public Transform? target;
    public CameraPanTypeId panTypeId;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        if (EngineObject.IsNullOrDestroyed(target))
            return TaskStatus.Failure;
        // Passes the Transform itself, so the handler can read where the target has moved to.
        _entityFactory.Request().AddCameraFollowRequest(target!, panTypeId);
        return TaskStatus.Running;
    }
}

/// <summary>Pans the camera to where an object stands now and back.</summary>
public sealed class PanCameraToTransformNode : RequestNode
{
    public Transform? target;
    public CameraPanTypeId panTypeId;

    private IEntityFactory _entityFactory = null!;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override TaskStatus SendRequest()
    {
        if (EngineObject.IsNullOrDestroyed(target))
            return TaskStatus.Failure;
        // Copies the position now, so later movement of the target does not change this pan.
        _entityFactory.Request().AddCameraPanRequest(target!.position, panTypeId);
        return TaskStatus.Running;
    }
}

/// <summary>Shows the first tired customer: the camera follows it and highlights it while it holds.</summary>
public sealed class CameraFollowTiredCustomerNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;
    private IGroup<GameEntity>? _customers;

    public void Construct(IEntityFactory entityFactory) => _entityFactory = entityFactory;

    public override void OnAwake()
    {
        base.OnAwake();
        // Without injection the group stays null, and SendRequest answers Failure.
        if (IsInjected)
            _customers = Game.GetGroup(GameMatcher.AllOf(GameMatcher.Customer, GameMatcher.CustomerTypeId, GameMatcher.Transform));
    }

    public override TaskStatus SendRequest()
    {
        if (_customers is null)
            return TaskStatus.Failure;
        // Takes the first tired customer in the group's order, not the nearest, and returns at
        // once, so one call sends at most one request.
        foreach (var customer in _customers)
        {
            if (customer.CustomerTypeId != CustomerTypeId.Tired)
                continue;
            var request = _entityFactory.Request().AddCameraFollowRequest(customer.Transform, CameraPanTypeId.FirstTiredCustomer);
            // A customer without an id is still followed, only without the highlight.
            if (customer.hasId)
                request.AddPanHighlightTargetId(customer.Id);
            return TaskStatus.Running;
        }
        // Reached when the group is empty or holds no tired customer.
        return TaskStatus.Failure;
    }
}
