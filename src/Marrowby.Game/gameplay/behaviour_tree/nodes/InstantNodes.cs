using System.Numerics;
using Code.Common.Animation;
using Code.Common.CustomSharedVariables;
using Code.Infrastructure.BehaviourTree;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Engine;
using TaskStatus = Marrowby.Platform.BehaviourTrees.TaskStatus;

namespace Code.Gameplay.BehaviourTree.Nodes;

/// <summary>
/// Adds <see cref="amount"/> fuel to the structure of <see cref="structure"/> (not to the tree's own entity). A
/// structure that is not set, has no entity or burns no fuel is logged and left alone; the task succeeds either way.
/// </summary>
public sealed class AddFuelNode : EntityAction
{
    public int amount;
    public SceneGameEntityView? structure;

    public override void OnStart()
    {
        var target = EngineObject.IsNullOrDestroyed(structure) ? null : structure!.Entity ?? structure.entityView?.Entity;
        if (target is not { isEnabled: true, hasFuelAmount: true })
        {
            EngineLog.LogError($"[AddFuelNode] on '{Owner?.TreeName}': the structure is not set or burns no fuel.");
            return;
        }

        target.ReplaceFuelAmount(target.FuelAmount + amount);
    }
}

/// <summary>Switches the owner's action animator to another locomotion.</summary>
public sealed class ChangeLocomotionNode : EntityAction
{
    public LocomotionTypeId locomotionTypeId;

    public override TaskStatus OnUpdate()
    {
        Entity.ActionAnimator.SetLocomotion(locomotionTypeId);
        return TaskStatus.Success;
    }
}

/// <summary>Deactivates the objects of the listed views, in list order; empty entries are skipped.</summary>
public sealed class DisableObjectsNode : EntityAction
{
    public List<SceneGameEntityView?> objectsToDisable = new();

    public override void OnStart()
    {
        foreach (var view in objectsToDisable)
        {
            if (!EngineObject.IsNullOrDestroyed(view))
                view!.SceneObject.SetActive(false);
        }
    }
}

/// <summary>Activates the objects of the listed views, in list order; an empty entry is reported and skipped.</summary>
public sealed class EnableObjectsNode : EntityAction
{
    public List<SceneGameEntityView?> objectsToEnable = new();

    public override void OnStart()
    {
        foreach (var view in objectsToEnable)
        {
            if (EngineObject.IsNullOrDestroyed(view))
            {
                EngineLog.LogError("EnableObjectsNode: One of the objects to enable is null.");
                continue;
            }

            view!.SceneObject.SetActive(true);
        }
    }
}

/// <summary>Sets the local scale of every listed view to <see cref="scale"/>; an empty entry is reported and skipped.</summary>
public sealed class SetScaleNode : EntityAction
{
    public Vector3 scale = Vector3.One;
    public List<SceneGameEntityView?> objectsToScale = new();

    public override void OnStart()
    {
        for (var i = 0; i < objectsToScale.Count; i++)
        {
            var view = objectsToScale[i];
            if (EngineObject.IsNullOrDestroyed(view))
            {
                EngineLog.LogError($"SetScaleNode: entry {i} of the objects to scale is null.");
                continue;
            }

            view!.Transform.localScale = scale;
        }
    }
}

/// <summary>Shows or hides the owner's sword.</summary>
public sealed class ToggleSwordNode : EntityAction
{
    public bool show;

    public override void OnStart()
    {
        var sword = Entity.SwordAttachment;
        if (show)
            sword.ShowSword();
        else
            sword.HideSword();
    }
}

/// <summary>Not implemented: trees must not use it; it says so in the log and succeeds.</summary>
public sealed class EnableBehaviourTreesNode : EntityAction
{
    public SharedSceneGameEntityViewList BehaviourTreesList = new();

    public override void OnStart() =>
        EngineLog.LogError(string.Format("{0} should not be used, because it is not implemented yet", typeof(EnableBehaviourTreesNode).FullName));
}
