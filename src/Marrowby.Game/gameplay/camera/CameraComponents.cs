using System.Numerics;
using Code.Gameplay.Camera.Behaviours;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Code.Gameplay.Camera;

/// <summary>
/// The engine camera of the camera entity: added and removed by CameraView; read by the camera follow and pan
/// systems, the player direction systems and CameraQuery.
/// </summary>
[Game]
public sealed class CameraComponent : IComponent
{
    public global::Marrowby.Platform.Engine.Camera Value = null!;
}

/// <summary>
/// Request to make the camera follow a transform: made by CameraFollowNode, CameraFollowTiredCustomerNode and
/// QuestHelpTiredCustomerPanByRequestSystem, handled by InitiateCameraFollowByRequestSystem.
/// </summary>
[Game]
public sealed class CameraFollowRequest : IComponent
{
    public Transform Target = null!;
    public CameraPanTypeId PanTypeId;
}

/// <summary>
/// Request to pan the camera to a position: made by PanCameraToTransformNode and the quest hint pan systems
/// (QuestHintCameraPanByRequestSystem and others), handled by InitiateCameraPanByRequestSystem.
/// </summary>
[Game]
public sealed class CameraPanRequest : IComponent
{
    public Vector3 TargetPosition;
    public CameraPanTypeId PanTypeId;
}

/// <summary>
/// Time before a requested pan or follow starts: set by InitiateCameraPanByRequestSystem and
/// InitiateCameraFollowByRequestSystem, counted down and removed by CameraPanStartDelaySystem.
/// </summary>
[Game]
public sealed class CameraPanStartDelayLeft : IComponent
{
    public float Value;
}

/// <summary>
/// The camera's CameraView scene component: added and removed by itself; read by the pan systems and
/// ParentEnvironmentSnowToCameraViewSystem.
/// </summary>
[Game]
public sealed class CameraViewComponent : IComponent
{
    public CameraView Value = null!;
}
