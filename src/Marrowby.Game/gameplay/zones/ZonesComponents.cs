using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Zones;

/// <summary>
/// Permission for a zone to progress this frame: set by AllowZoneProgressByDefaultSystem, cleared by
/// ForbidGrillZoneProgressByEmptyInputSystem; read by ProgressTimedZoneSystem and MarkZoneProgressingSystem.
/// </summary>
[Game]
public sealed class CanProgress : IComponent
{
}

/// <summary>
/// The occupant may make zones progress: set on the player by PlayerFactory and by SetCanProgressZoneByRequestSystem;
/// read by ProgressTimedZoneSystem, MarkZoneProgressingSystem and ResetCanProgressZoneOnConsumeFinishedSystem.
/// </summary>
[Game]
public sealed class CanProgressZone : IComponent
{
}

/// <summary>
/// Copied from the zone's scene setting by ZoneSceneEntity; when a completed, available zone is no longer on
/// cooldown, ResetZoneProgressAfterCompleteAnimationSystem makes the zone unavailable if the flag is set, then resets
/// its progress.
/// </summary>
[Game]
public sealed class DisableZoneOnComplete : IComponent
{
}

/// <summary>Request from the FindNearestZoneNode task of the entity RequesterId; handled by FindNearestZoneByRequestSystem.</summary>
[Game]
public sealed class FindNearestZoneRequest : IComponent
{
    public int RequesterId;
}

/// <summary>
/// Request from the HideZoneRequestNode task or ZonesDebug to make the zone ZoneId unavailable; handled by
/// MarkZoneUnavailableByHideRequestSystem.
/// </summary>
[Game]
public sealed class HideZoneRequest : IComponent
{
    public int ZoneId;
}

/// <summary>
/// Id of the zone whose trigger the entity entered; replaced by SetInteractingZoneIdOnZoneEnterSystem, removed on
/// exit and when the zone becomes unavailable; zone tree nodes whose zone source is ZoneSource.Interacting resolve
/// their zone from it.
/// </summary>
[Game]
public sealed class InteractingZoneId : IComponent
{
    public int Value;
}

/// <summary>
/// Set on a zone and on the entity that entered its trigger (SetInteractingZoneIdOnZoneEnterSystem), cleared on exit
/// and when the zone becomes unavailable; read by ZoneQuery and the zone tree nodes.
/// </summary>
[Game, Watched]
public sealed class InteractionStarted : IComponent
{
}

/// <summary>
/// Request: make InteractorId the occupant of zone ZoneId; InteractWithZoneRequestHandlerSystem replaces the zone's
/// ZoneOccupantId when the zone has none and the interactor has an Id; no feature of the game creates it.
/// </summary>
[Game]
public sealed class InteractWithZoneRequest : IComponent
{
    public int ZoneId;
    public int InteractorId;
}

/// <summary>
/// Reception a customer was sent to; added by BuildPathToReceptionByRequestSystem, read by
/// ArriveAtReceptionByRequestSystem.
/// </summary>
[Game]
public sealed class LinkedReceptionId : IComponent
{
    public int Value;
}

/// <summary>
/// Zone that belongs to an entity: a structure's zone or cleaning zone (added when its references resolve), a
/// customer's table zone (AssignTableByRequestSystem) or the zone nearest to a requester
/// (FindNearestZoneByRequestSystem); read by zone tree nodes whose zone source is ZoneSource.Linked,
/// ShowLinkedZoneNode and the grill zone rules.
/// </summary>
[Game]
public sealed class LinkedZoneId : IComponent
{
    public int Value;
}

/// <summary>
/// Marks zones and loot drops whose state is saved: set on a zone from its scene setting when the zone is built, on
/// loot drops restored from the save and on the loot that a claimed resource pile drops; the snapshot refresh saves
/// only zones and loot drops that carry it.
/// </summary>
[Game]
public sealed class Persistent : IComponent
{
}

/// <summary>On a zone: the player has entered its trigger; cleared when the player leaves or the zone becomes unavailable.</summary>
[Game, Watched]
public sealed class PlayerInteractionStarted : IComponent
{
}

[Game]
public sealed class SetCanProgressZoneRequest : IComponent
{
    public int TargetId;
    public bool CanProgress;
}

[Game]
public sealed class ShowZoneRequest : IComponent
{
    public int ZoneId;
}

[Game, Watched]
public sealed class ZoneAvailable : IComponent
{
}

[Game]
public sealed class ZoneComponent : IComponent
{
}

[Game]
public sealed class ZoneFilter : IComponent
{
    public ZoneFilterFlags Value;
}

[Game, Watched]
public sealed class ZoneOccupantId : IComponent
{
    public int Value;
}

[Game, Watched]
public sealed class ZoneProgressCompleted : IComponent
{
}

[Game, Watched]
public sealed class ZoneProgressing : IComponent
{
}

[Game, Watched]
public sealed class ZoneProgressNormalized : IComponent
{
    public float Value;
}

[Game, Watched]
public sealed class ZoneReceivingTransfer : IComponent
{
}
