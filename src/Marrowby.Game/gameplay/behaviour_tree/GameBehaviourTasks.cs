/*
 * Builds the table that turns the task and variable names written in tree documents into C# types.
 * CreateRegistry starts from the runtime's built-ins, adds the list in Register, then lets the
 * customer, worker and loot areas add their own tasks to the same object. The finished registry
 * goes to the tree document loader, which is given it for every tree it parses. Registration is
 * explicit, so writing a node class is not enough: it also needs a line here or in one of those
 * three areas.
 */
using Code.Common.CustomSharedVariables;
using Code.Gameplay.BehaviourTree.Nodes;
using Code.Gameplay.Camera.Nodes;
using Code.Gameplay.Combat.Nodes;
using Code.Gameplay.Enemy.Nodes;
using Code.Gameplay.Pathfinding.Nodes;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Gameplay.BehaviourTree;

/// <summary>The task and variable types the game's tree documents may name (the runtime's built-ins included).</summary>
public static class GameBehaviourTasks
{
    /// <summary>
    /// Each call builds a new, independent registry, so a type added to one result does not show up
    /// in another. BehaviourTreeContentTypes calls this once per content registration and passes
    /// the result to TreeAssets.
    /// </summary>
    public static TaskRegistry CreateRegistry()
    {
        var registry = TaskRegistry.CreateWithBuiltIns();
        // The return value is dropped here and in the three calls below, which works because
        // registration changes the object passed in and does not build a copy.
        Register(registry);
        // Customer, worker and loot tasks are listed beside their own features; a new node of
        // those areas belongs there, and this method needs a new line only when another area gets
        // its own list.
        Code.Gameplay.Customers.CustomerBehaviourTasks.Register(registry);
        Code.Gameplay.Workers.WorkerBehaviourTasks.Register(registry);
        Code.Gameplay.Loot.LootBehaviourTasks.Register(registry);
        return registry;
    }

    /// <summary>
    /// Adds to the given registry and returns it, so calls can be chained. Variables are registered
    /// without their class prefix: SharedAnimationCurve is known as "AnimationCurve". Tasks use
    /// their class name, written in two ways that behave differently on a rename. With nameof the
    /// document name follows the class: if AddFuelNode became RefuelNode, it would be registered as
    /// "RefuelNode" and documents that say "AddFuelNode" would no longer match. With a literal, as
    /// for "FindNearestZoneNode", the old name stays valid. Before renaming a nameof entry, update
    /// the tree documents or put the old name in as a literal.
    /// </summary>
    public static TaskRegistry Register(TaskRegistry registry) => registry
        .RegisterVariable<SharedSceneGameEntityView>("SceneGameEntityView")
        .RegisterVariable<SharedSceneGameEntityViewList>("SceneGameEntityViewList")
        .RegisterVariable<SharedAnimationCurve>("AnimationCurve")
        .Register<AddFuelNode>(nameof(AddFuelNode))
        .Register<Code.Gameplay.Zones.Nodes.FindNearestZoneNode>("FindNearestZoneNode")
        .Register<Code.Gameplay.Zones.Nodes.HideZoneRequestNode>("HideZoneRequestNode")
        .Register<Code.Gameplay.Zones.Nodes.ShowZoneRequestNode>("ShowZoneRequestNode")
        .Register<Code.Gameplay.Zones.Nodes.ShowLinkedZoneNode>("ShowLinkedZoneNode")
        .Register<Code.Gameplay.Zones.Nodes.ResetResourcesZoneProgressRequestNode>("ResetResourcesZoneProgressRequestNode")
        .Register<Code.Gameplay.Zones.Nodes.ResetTimedZoneProgressRequestNode>("ResetTimedZoneProgressRequestNode")
        .Register<Code.Gameplay.Zones.Nodes.SetCanProgressZone>("SetCanProgressZone")
        .Register<Code.Gameplay.Zones.Nodes.IsZoneBeingInteractedNode>("IsZoneBeingInteractedNode")
        .Register<Code.Gameplay.Zones.Nodes.IsZoneProgressingNode>("IsZoneProgressingNode")
        .Register<Code.Gameplay.Zones.Nodes.WaitForZoneInteractionNode>("WaitForZoneInteractionNode")
        .Register<Code.Gameplay.Zones.Nodes.WaitForZoneInteractionStartNode>("WaitForZoneInteractionStartNode")
        .Register<Code.Gameplay.Zones.Nodes.OrderFoodNode>("OrderFoodNode")
        .Register<Code.Gameplay.Structure.Nodes.StartBuildTimerNode>("StartBuildTimerNode")
        .Register<Code.Gameplay.Structure.Nodes.WaitUntilClaimedNode>("WaitUntilClaimedNode")
        .Register<Code.Gameplay.Structure.Nodes.BuildStructureNode>("BuildStructureNode")
        .Register<Code.Gameplay.Structure.Nodes.IsStructureBuiltNode>("IsStructureBuiltNode")
        .Register<Code.Gameplay.Structure.Nodes.EatFromPlateNode>("EatFromPlateNode")
        .Register<Code.Gameplay.Structure.Nodes.HasFoodToCookNode>("HasFoodToCookNode")
        .Register<Code.Gameplay.Structure.Nodes.ProcessGrillItemNode>("ProcessGrillItemNode")
        .Register<Code.Gameplay.Structure.Nodes.MakeDirtyRequestNode>("MakeDirtyRequestNode")
        .Register<Code.Gameplay.Structure.Nodes.CleanRequestNode>("CleanRequestNode")
        .Register<Code.Gameplay.Structure.Nodes.IsDirtyNode>("IsDirtyNode")
        .Register<Code.Gameplay.Structure.Nodes.HasBuiltBedNode>("HasBuiltBedNode")
        .Register<BuildPathToPositionNode>(nameof(BuildPathToPositionNode))
        .Register<CameraFollowNode>(nameof(CameraFollowNode))
        .Register<CameraFollowTiredCustomerNode>(nameof(CameraFollowTiredCustomerNode))
        .Register<ChangeLocomotionNode>(nameof(ChangeLocomotionNode))
        .Register<DisableObjectsNode>(nameof(DisableObjectsNode))
        .Register<DisablePlayerNode>(nameof(DisablePlayerNode))
        .Register<EnableBehaviourTreesNode>(nameof(EnableBehaviourTreesNode))
        .Register<EnableObjectsNode>(nameof(EnableObjectsNode))
        .Register<EnablePlayerNode>(nameof(EnablePlayerNode))
        .Register<FadeInNode>(nameof(FadeInNode))
        .Register<FadeOutNode>(nameof(FadeOutNode))
        .Register<HideEmoteNode>(nameof(HideEmoteNode))
        .Register<PanCameraToTransformNode>(nameof(PanCameraToTransformNode))
        .Register<PlayCinematicNode>(nameof(PlayCinematicNode))
        .Register<PlaySoundNode>(nameof(PlaySoundNode))
        .Register<PlayVfxNode>(nameof(PlayVfxNode))
        .Register<ScaleObjectNode>(nameof(ScaleObjectNode))
        .Register<SetScaleNode>(nameof(SetScaleNode))
        .Register<ShowEmoteNode>(nameof(ShowEmoteNode))
        .Register<StopSoundNode>(nameof(StopSoundNode))
        .Register<ToggleSwordNode>(nameof(ToggleSwordNode))
        .Register<WaitForCinematicEndNode>(nameof(WaitForCinematicEndNode))
        .Register<WaitForInteractionZoneCompletedNode>(nameof(WaitForInteractionZoneCompletedNode))
        .Register<WaitForLootCollectedNode>(nameof(WaitForLootCollectedNode))
        .Register<WaitForReceptionBuiltNode>(nameof(WaitForReceptionBuiltNode))
        .Register<AttackNode>(nameof(AttackNode))
        .Register<BuildPathToSeekTargetRequestNode>(nameof(BuildPathToSeekTargetRequestNode))
        .Register<BuildReturnHomePathRequestNode>(nameof(BuildReturnHomePathRequestNode))
        .Register<BuildWanderPathRequestNode>(nameof(BuildWanderPathRequestNode))
        .Register<CanAttackNode>(nameof(CanAttackNode))
        .Register<DeathNode>(nameof(DeathNode))
        .Register<HasAttackTargetNode>(nameof(HasAttackTargetNode))
        .Register<HasSeekTargetNode>(nameof(HasSeekTargetNode))
        .Register<IdleNode>(nameof(IdleNode))
        .Register<IsAliveNode>(nameof(IsAliveNode))
        .Register<IsInCombatNode>(nameof(IsInCombatNode))
        .Register<IsInHomeAreaNode>(nameof(IsInHomeAreaNode))
        .Register<IsTargetInRangeNode>(nameof(IsTargetInRangeNode))
        .Register<WaitUntilDestinationReachedNode>(nameof(WaitUntilDestinationReachedNode))
        .Register<WhileQuestActiveNode>(nameof(WhileQuestActiveNode))
        .Register<Code.Gameplay.Quests.Nodes.IsBedroomUnlockedNode>("IsBedroomUnlockedNode");
}
