using System.Numerics;
using Code.Gameplay.Customers.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Customers;

/// <summary>Request to serve the customer at the reception with this <c>Id</c>.</summary>
[Game]
public sealed class ServeAtReceptionRequest : IComponent
{
    public int ReceptionId;
}

/// <summary>
/// Request flag to move the reception queue forward: set on a request entity by BuildPathToReceptionByRequestSystem,
/// handled by AdvanceReceptionQueueByRequestSystem.
/// </summary>
[Game]
public sealed class AdvanceReceptionQueueRequest : IComponent
{
}

/// <summary>
/// Request reporting that a customer reached the reception: made by the tree task WaitAtReceptionNode, handled by
/// ArriveAtReceptionByRequestSystem.
/// </summary>
[Game]
public sealed class ArriveAtReceptionRequest : IComponent
{
    public int CustomerId;
}

/// <summary>Request to give a customer a bed: made by AssignBedNode, handled by AssignBedByRequestSystem.</summary>
[Game]
public sealed class AssignBedRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Request to give a customer a table: made by AssignTableNode and AssignTableForCustomerNode, handled by
/// AssignTableByRequestSystem.
/// </summary>
[Game]
public sealed class AssignTableRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Amount a customer owes: added by CustomerFactory and WorkerFactory, raised by ServeAtReceptionByRequestSystem,
/// EatFromPlateRequestHandlerSystem and GetUpByRequestSystem, settled by PayByRequestSystem.
/// </summary>
[Game]
public sealed class Bill : IComponent
{
    public int Value;
}

/// <summary>Request to send a customer to its bed: made by BuildPathToBedNode, handled by BuildPathToBedByRequestSystem.</summary>
[Game]
public sealed class BuildPathToBedRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Request to send a customer to the end exit point: made by BuildPathToEndExitPointNode, handled by
/// BuildPathToEndExitByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToEndExitRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Request to send a customer to the reception queue: made by BuildPathToQueueNode, handled by
/// BuildPathToQueueSystem.
/// </summary>
[Game]
public sealed class BuildPathToQueueRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Request to send a customer to the reception: made by GoToReceptionNode, handled by
/// BuildPathToReceptionByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToReceptionRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Request to send a customer to the start exit point: made by BuildPathToStartExitPointNode, handled by
/// BuildPathToStartExitByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToStartExitRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Request to send a customer to its table's chair: made by BuildPathToTableNode, handled by
/// BuildPathToChairByRequestSystem.
/// </summary>
[Game]
public sealed class BuildPathToTableRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Flag of customer entities, set by CustomerFactory.CreateCustomer; selects every customer-flow system, node and
/// query.
/// </summary>
[Game]
public sealed class Customer : IComponent
{
}

/// <summary>
/// The customer's animator scene component; it adds itself on registration and removes itself on unregistration; read
/// by the sit-down, lay-down, stand-up, get-up and locomotion systems.
/// </summary>
[Game]
public sealed class CustomerAnimatorComponent : IComponent
{
    public CustomerAnimator Value = null!;
}

/// <summary>
/// Guid string of a customer config: on customers from CustomerFactory.CreateCustomer, on tutorial customer spawners
/// the fixed customer to spawn (read by SpawnTutorialCustomerSystem).
/// </summary>
[Game]
public sealed class CustomerGuid : IComponent
{
    public string Value = null!;
}

/// <summary>Request from the LeaveNode task for the customer CustomerId to leave; handled by CustomerLeaveByRequestSystem.</summary>
[Game]
public sealed class CustomerLeaveRequest : IComponent
{
    public int CustomerId;
}

/// <summary>Event raised by PayByRequestSystem when the customer CustomerId has paid; no system reads it.</summary>
[Game]
public sealed class CustomerPaidEvent : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Event raised by ServeAtReceptionByRequestSystem when the reception ReceptionId has served the customer CustomerId;
/// each such event adds one to the progress of the serve-at-reception quest handlers
/// (ServeAtReceptionQuestHandlerSystem).
/// </summary>
[Game]
public sealed class CustomerServedAtReceptionEvent : IComponent
{
    public int ReceptionId;
    public int CustomerId;
}

/// <summary>
/// Event raised by ServeCustomerByRequestSystem when the customer CustomerId has been served; each such event adds
/// one to the player's CustomersServedCount (IncrementCustomersServedCountSystem) and counts for
/// DeliverOrderQuestHandlerSystem.
/// </summary>
[Game]
public sealed class CustomerServedEvent : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Flag of the reception queue entity, set by CustomersQueueSceneEntity; selects CustomerQueueQuery and the queue
/// spawn-delay systems.
/// </summary>
[Game]
public sealed class CustomersQueue : IComponent
{
}

/// <summary>
/// Direction in which the reception queue extends from its waiting point, from CustomersQueueSceneEntity; read by
/// CustomerQueueQuery to place queue slots.
/// </summary>
[Game]
public sealed class CustomersQueueDirection : IComponent
{
    public Vector3 Value;
}

/// <summary>Distance between two queue slots, from CustomersQueueSceneEntity; read by CustomerQueueQuery.</summary>
[Game]
public sealed class CustomersQueueSpacing : IComponent
{
    public float Value;
}

/// <summary>
/// Seconds before customer spawners may spawn, added by CustomersQueueSceneEntity only when the scene's spawn delay
/// is positive; TickCustomerSpawnDelaySystem lowers it by the game delta time only while an unpaused customer or
/// tutorial-customer spawner exists and removes it at 0 or below; while it is present
/// ForbidCustomerSpawnWhileQueueDelaySystem clears CanSpawn on customer spawners.
/// </summary>
[Game]
public sealed class CustomersQueueSpawnDelayLeft : IComponent
{
    public float Value;
}

/// <summary>Engine transform of the head of the reception queue, from CustomersQueueSceneEntity; read by CustomerQueueQuery.</summary>
[Game]
public sealed class CustomersQueueWaitingPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>
/// Customer kind (CustomerTypeId) of a customer (CustomerFactory.CreateCustomer) or of a random-customer spawner
/// (CustomerSpawnerSceneEntity, read by SpawnCustomerSystem); the tired-customer quest, camera pan and tree task look
/// for customers of the tired kind.
/// </summary>
[Game]
public sealed class CustomerTypeIdComponent : IComponent
{
    public CustomerTypeId Value;
}

/// <summary>
/// Event raised by GetUpByRequestSystem when the customer CustomerId gets up from its bed; read by
/// HelpTiredCustomerQuestHandlerSystem.
/// </summary>
[Game]
public sealed class CustomerWokeUpEvent : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Flag of a customer eating at its table: set by EatByRequestSystem, cleared by StandUpByRequestSystem; read by the
/// IsEatingStateNode and IsServingCustomerEatingStateNode tasks.
/// </summary>
[Game]
public sealed class EatingState : IComponent
{
}

/// <summary>Request from the EatNode task for the customer CustomerId to start eating; handled by EatByRequestSystem.</summary>
[Game]
public sealed class EatRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Engine transform of the end point of the customers' exit (beside StartExitPoint), from
/// CustomerExitPointSceneEntity; read by BuildPathToEndExitByRequestSystem.
/// </summary>
[Game]
public sealed class EndExitPoint : IComponent
{
    public Transform Value = null!;
}

/// <summary>Request from the ExitCustomerNode task; ExitCustomerByRequestSystem marks the customer CustomerId destructed.</summary>
[Game]
public sealed class ExitCustomerRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// Seconds to a queued customer's next freezing-emote roll: added with the remote FreezingEmoteCooldown to each
/// customer in the reception queue that lacks it and lowered each frame to no less than 0; at 0
/// TryShowFreezingEmoteInReceptionQueueSystem resets it to the cooldown and requests the freezing emote with the
/// remote FreezingEmoteChance.
/// </summary>
[Game]
public sealed class FreezingEmoteCheckTimeLeft : IComponent
{
    public float Value;
}

/// <summary>Request from the GetUpNode task for the customer CustomerId to leave its bed; handled by GetUpByRequestSystem.</summary>
[Game]
public sealed class GetUpRequest : IComponent
{
    public int CustomerId;
}

/// <summary>A customer's goal (GoalTypeId), replaced by SetGoalByRequestSystem; read by the HasGoalNode task.</summary>
[Game]
public sealed class GoalTypeIdComponent : IComponent
{
    public GoalTypeId Value;
}

/// <summary>
/// The customer waits in the reception queue; set when a customer spawns, cleared when
/// BuildPathToReceptionByRequestSystem sends it to a free reception; selects the queue, freezing-emote and
/// spawn-limit systems, CustomerQueueQuery and the tree condition IsInReceptionQueueNode.
/// </summary>
[Game]
public sealed class InReceptionQueue : IComponent
{
}

/// <summary>
/// Request: customer CustomerId lies down in its linked bed; created by the tree task LayDownNode, handled by
/// LayDownByRequestSystem.
/// </summary>
[Game]
public sealed class LayDownRequest : IComponent
{
    public int CustomerId;
}

/// <summary>The customer is leaving the lodge; set by CustomerLeaveByRequestSystem; read by the tree condition IsLeavingNode.</summary>
[Game]
public sealed class Leaving : IComponent
{
}

/// <summary>No feature of the game sets or reads it.</summary>
[Game]
public sealed class LeavingMap : IComponent
{
}

/// <summary>
/// Exit point a leaving customer walks to; replaced by BuildPathToStartExitByRequestSystem, read by
/// BuildPathToEndExitByRequestSystem.
/// </summary>
[Game]
public sealed class LinkedExitPointId : IComponent
{
    public int Value;
}

/// <summary>Request: customer CustomerId pays its bill; created by the tree task PayNode, handled by PayByRequestSystem.</summary>
[Game]
public sealed class PayRequest : IComponent
{
    public int CustomerId;
}

/// <summary>
/// On a customer: place in the reception queue, 0 being the first; a new customer takes the highest place + 1;
/// lowered by one when the queue advances; removed when the customer is sent to the reception.
/// </summary>
[Game]
public sealed class QueuePosition : IComponent
{
    public int Value;
}

[Game]
public sealed class ServeCustomerRequest : IComponent
{
    public int CustomerId;
}

[Game]
public sealed class Served : IComponent
{
}

[Game]
public sealed class SetGoalRequest : IComponent
{
    public int CustomerId;
    public GoalTypeId GoalTypeId;
}

[Game]
public sealed class SitDownRequest : IComponent
{
    public int CustomerId;
}

[Game]
public sealed class SleepingState : IComponent
{
}

[Game]
public sealed class SleepRequest : IComponent
{
    public int CustomerId;
}

[Game]
public sealed class SpawnCustomerAtSpawnerRequest : IComponent
{
    public int SpawnerId;
    public string Guid = null!;
}

[Game]
public sealed class SpawnCustomerRequest : IComponent
{
    public string Guid = null!;
}

[Game]
public sealed class StandUpRequest : IComponent
{
    public int CustomerId;
}

[Game]
public sealed class StartExitPoint : IComponent
{
    public Transform Value = null!;
}

[Game]
public sealed class SwordAttachmentComponent : IComponent
{
    public SwordAttachment Value = null!;
}

[Game]
public sealed class WaitingAtReception : IComponent
{
}
