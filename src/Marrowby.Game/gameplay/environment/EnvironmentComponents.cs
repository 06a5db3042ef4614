using Code.Gameplay.Environment.Behaviours;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.Environment;

/// <summary>
/// Flag of defrost scene objects, set by DefrostSceneEntity; selects the systems that drive their defrost animators
/// from the fireplaces' fuel and views.
/// </summary>
[Game]
public sealed class Defrost : IComponent
{
}

/// <summary>
/// The defrost animator scene component; it adds itself on registration and removes itself on unregistration; driven
/// by the fireplace fuel and fireplace view systems.
/// </summary>
[Game]
public sealed class DefrostAnimatorComponent : IComponent
{
    public DefrostAnimator Value = null!;
}

/// <summary>
/// Flag of the falling-snow entity, set by EnvironmentFactory.CreateEnvironmentSnow; selects the systems that parent
/// it to the camera view and update it when the player's indoors state changes.
/// </summary>
[Game]
public sealed class EnvironmentSnow : IComponent
{
}

/// <summary>
/// Flag of gate triggers, copied from the trigger's indoors scene setting by GateTriggerSceneEntity; selected by
/// RefreshPlayerIndoorsOnTriggerEnterSystem to set the player's indoors state on entering.
/// </summary>
[Game]
public sealed class IndoorsTrigger : IComponent
{
}

/// <summary>
/// Marks a gate trigger that leads outdoors; GateTriggerSceneEntity sets it when its indoors setting is off; read by
/// RefreshPlayerIndoorsOnTriggerEnterSystem.
/// </summary>
[Game]
public sealed class OutdoorsTrigger : IComponent
{
}
