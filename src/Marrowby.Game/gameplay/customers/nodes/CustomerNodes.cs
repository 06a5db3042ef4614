using Code.Common.Animation;
using Code.Gameplay.Customers.Queries;
using Code.Gameplay.Emote;
using Code.Gameplay.Structure.Queries;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem;
using Marrowby.Platform.Animation;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.Customers.Nodes;

public sealed class AssignBedNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddAssignBedRequest(ownId);
}

public sealed class AssignTableNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddAssignTableRequest(ownId);
}

public sealed class BuildPathToBedNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildPathToBedRequest(ownId);
}

public sealed class BuildPathToTableNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildPathToTableRequest(ownId);
}

public sealed class BuildPathToQueueNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildPathToQueueRequest(ownId);
}

public sealed class GoToReceptionNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildPathToReceptionRequest(ownId);
}

public sealed class WaitAtReceptionNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddArriveAtReceptionRequest(ownId);
}

/// <summary>In the reception's tree: serve the guest standing at it.</summary>
public sealed class ServeAtReceptionNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddServeAtReceptionRequest(ownId);
}

public sealed class SetGoalNode : OwnRequestNode
{
    public GoalTypeId goalTypeId;

    protected override void Send(GameEntity request, int ownId) => request.AddSetGoalRequest(ownId, goalTypeId);
}

public sealed class SitDownNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddSitDownRequest(ownId);
}

public sealed class StandUpNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddStandUpRequest(ownId);
}

public sealed class EatNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddEatRequest(ownId);
}

public sealed class LayDownNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddLayDownRequest(ownId);
}

public sealed class SleepNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddSleepRequest(ownId);
}

public sealed class GetUpNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddGetUpRequest(ownId);
}

public sealed class PayNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddPayRequest(ownId);
}

public sealed class LeaveNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddCustomerLeaveRequest(ownId);
}

public sealed class BuildPathToStartExitPointNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildPathToStartExitRequest(ownId);
}

public sealed class BuildPathToEndExitPointNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddBuildPathToEndExitRequest(ownId);
}

public sealed class ExitCustomerNode : OwnRequestNode
{
    protected override void Send(GameEntity request, int ownId) => request.AddExitCustomerRequest(ownId);
}

/// <summary>In a table's tree: find a table for the guest it serves; fails without one.</summary>
public sealed class AssignTableForCustomerNode : OwnRequestNode
{
    public override TaskStatus SendRequest()
    {
        if (!Entity.hasServingCustomerId)
            return TaskStatus.Failure;
        Requests.Request().AddAssignTableRequest(Entity.ServingCustomerId);
        return TaskStatus.Running;
    }

    protected override void Send(GameEntity request, int ownId)
    {
    }
}

/// <summary>In a serving tree: the guest it serves is served; fails (logged) when it serves nobody.</summary>
public sealed class ServeCustomerNode : OwnRequestNode
{
    public override TaskStatus SendRequest()
    {
        var entity = Entity;
        if (!entity.hasServingCustomerId)
        {
            EngineLog.LogError(string.Format("Entity {0} does not have a serving customer id.", entity.hasId ? entity.Id : -1));
            return TaskStatus.Failure;
        }
        Requests.Request().AddServeCustomerRequest(entity.ServingCustomerId);
        return TaskStatus.Running;
    }

    protected override void Send(GameEntity request, int ownId)
    {
    }
}

/// <summary>A request about the guest first in the reception queue, asked when the task sends; fails while the queue is empty.</summary>
public abstract class FirstInQueueRequestNode : RequestNode
{
    private IEntityFactory _entityFactory = null!;
    private ICustomerQueueQuery _queue = null!;

    public void Construct(IEntityFactory entityFactory, ICustomerQueueQuery queue)
    {
        _entityFactory = entityFactory;
        _queue = queue;
    }

    public override TaskStatus SendRequest()
    {
        if (_queue.GetFirstWaitingCustomer() is not { hasId: true } customer)
            return TaskStatus.Failure;
        Send(_entityFactory.Request(), customer.Id);
        return TaskStatus.Running;
    }

    protected abstract void Send(GameEntity request, int customerId);
}

/// <summary>Gives the guest first in line its goal.</summary>
public sealed class SetFirstReceptionCustomerGoalNode : FirstInQueueRequestNode
{
    public GoalTypeId goalTypeId;

    protected override void Send(GameEntity request, int customerId) => request.AddSetGoalRequest(customerId, goalTypeId);
}

/// <summary>Shows an emote over the guest first in line.</summary>
public sealed class ShowFirstReceptionCustomerEmoteNode : FirstInQueueRequestNode
{
    public EmoteTypeId emoteTypeId;

    protected override void Send(GameEntity request, int customerId) => request.AddShowEmoteRequest(customerId, emoteTypeId);
}

public sealed class HasGoalNode : EntityConditional
{
    public GoalTypeId goalTypeId;

    public override bool CanExecute() => Entity is { hasGoalTypeId: true } e && e.GoalTypeId == goalTypeId;
}

public sealed class HasTableNode : EntityConditional
{
    public override bool CanExecute() => Entity.hasLinkedTableId;
}

/// <summary>
/// The guest was given a bed. Two guests that ask for the last free bed in one frame both pass the free-room test and
/// only one gets it; without this test the other would wait for a path to no bed and stand in the lodge for good.
/// </summary>
public sealed class HasBedNode : EntityConditional
{
    public override bool CanExecute() => Entity.hasLinkedBedId;
}

/// <summary>The guest's table has food on its plates.</summary>
public sealed class HasPlateFoodNode : EntityConditional
{
    public override bool CanExecute() =>
        Entity.hasLinkedTableId && GetEntityWithId(Entity.LinkedTableId) is { hasPlatedFoods: true } table && table.PlatedFoods is { Count: > 0 };
}

/// <summary>Some built, clean table is free.</summary>
public sealed class HasFreeTableNode : EntityConditional
{
    private GameContext? _game;
    private IGroup<GameEntity>? _freeTables;

    public new void Construct(GameContext game) => _game = game;

    public override void OnAwake()
    {
        base.OnAwake();
        _freeTables = _game?.GetGroup(GameMatcher.AllOf(GameMatcher.Table, GameMatcher.Built).NoneOf(GameMatcher.TableOccupied, GameMatcher.Dirty));
    }

    public override bool CanExecute() => _freeTables is { count: > 0 };
}

/// <summary>Some clean bedroom has a free built bed.</summary>
public sealed class HasFreeRoomsNode : EntityConditional
{
    private IStructureQuery? _structures;

    public void Construct(IStructureQuery structureQuery) => _structures = structureQuery;

    public override bool CanExecute() => _structures?.HasAnyFreeRoom() ?? false;
}

/// <summary>A guest has been sent to some reception and not yet served there.</summary>
public sealed class IsReceptionOccupiedNode : EntityConditional
{
    private GameContext? _game;
    private IGroup<GameEntity>? _occupied;

    public new void Construct(GameContext game) => _game = game;

    public override void OnAwake()
    {
        base.OnAwake();
        _occupied = _game?.GetGroup(GameMatcher.ReceptionOccupied);
    }

    public override bool CanExecute() => _occupied is { count: > 0 };
}

public sealed class IsInReceptionQueueNode : EntityConditional
{
    public override bool CanExecute() => Entity.InReceptionQueue;
}

public sealed class IsFirstInQueueNode : EntityConditional
{
    public override bool CanExecute() => Entity is { hasQueuePosition: true, QueuePosition: 0 };
}

public sealed class IsWaitingAtReceptionNode : EntityConditional
{
    public override bool CanExecute() => Entity.isWaitingAtReception;
}

public sealed class IsEatingStateNode : EntityConditional
{
    public override bool CanExecute() => Entity.isEatingState;
}

public sealed class IsSleepingStateNode : EntityConditional
{
    public override bool CanExecute() => Entity.isSleepingState;
}

public sealed class IsLeavingNode : EntityConditional
{
    public override bool CanExecute() => Entity.isLeaving;
}

public sealed class IsServingCustomerEatingStateNode : EntityConditional
{
    public override bool CanExecute() =>
        Entity.hasServingCustomerId && GetEntityWithId(Entity.ServingCustomerId) is { isEatingState: true };
}

public sealed class IsServingCustomerSleepingStateNode : EntityConditional
{
    public override bool CanExecute() =>
        Entity.hasServingCustomerId && GetEntityWithId(Entity.ServingCustomerId) is { isSleepingState: true };
}

/// <summary>In a serving tree: Running until a guest is being served here.</summary>
public sealed class WaitForCustomerNode : EntityAction
{
    public override TaskStatus OnUpdate() => OwnEntity() is { hasServingCustomerId: true } ? TaskStatus.Success : TaskStatus.Running;

    private GameEntity? OwnEntity()
    {
        try
        {
            return Entity;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>In a serving tree: Running while a guest is being served here.</summary>
public sealed class WaitForCustomerToLeaveNode : EntityAction
{
    public override TaskStatus OnUpdate()
    {
        GameEntity entity;
        try
        {
            entity = Entity;
        }
        catch (InvalidOperationException)
        {
            return TaskStatus.Running;
        }
        return entity.hasServingCustomerId ? TaskStatus.Running : TaskStatus.Success;
    }
}

/// <summary>Running until the guest has been served; the serving is consumed when the task ends, so each is seen once.</summary>
public sealed class WaitUntilServedNode : EntityAction
{
    public override TaskStatus OnUpdate() => Entity.isServed ? TaskStatus.Success : TaskStatus.Running;

    public override void OnEnd()
    {
        if (TryEntity() is { } entity)
            entity.isServed = false;
    }

    private GameEntity? TryEntity()
    {
        try
        {
            return Entity;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}

/// <summary>Plays a random clip of <see cref="animationTypeId"/> on the own animator; with <see cref="waitForEnd"/> Running until it has played through.</summary>
public sealed class PlayAnimationByTypeNode : EntityAction
{
    public AnimationTypeId animationTypeId;
    public bool waitForEnd;

    private AnimationState? _state;

    public override void OnStart()
    {
        _state = Entity is { hasActionAnimator: true } entity ? entity.ActionAnimator.Play(animationTypeId) : null;
    }

    public override TaskStatus OnUpdate()
    {
        if (!waitForEnd || _state is null)
            return TaskStatus.Success;
        return _state.NormalizedTime >= _state.NormalizedEndTime ? TaskStatus.Success : TaskStatus.Running;
    }

    public override void OnEnd() => _state = null;
}

/// <summary>
/// Plays <see cref="animationClip"/> on <see cref="animationPlayer"/>; with <see cref="waitForEnd"/> Running until the
/// clip has reached its end. A task missing its player or its clip logs once and succeeds, so a tree's scenery never
/// holds its road up.
/// </summary>
public sealed class PlayAnimationNode : EntityAction
{
    public AnimationPlayer? animationPlayer;
    public AnimationClip? animationClip;
    public bool waitForEnd;

    private bool _completed;

    public override void OnStart()
    {
        _completed = false;
        if (EngineObject.IsNullOrDestroyed(animationPlayer) || animationClip is null)
        {
            EngineLog.LogError($"{nameof(PlayAnimationNode)} on '{Owner?.TreeName}' needs an animation player and a clip.");
            _completed = true;
            return;
        }
        var state = animationPlayer!.Play(animationClip);
        if (waitForEnd)
            state.Events.OnEnd = () => _completed = true;
    }

    public override TaskStatus OnUpdate() => !waitForEnd || _completed ? TaskStatus.Success : TaskStatus.Running;
}
