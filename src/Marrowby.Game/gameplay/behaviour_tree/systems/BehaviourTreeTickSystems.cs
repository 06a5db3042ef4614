using Marrowby.Platform.BehaviourTrees;
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.BehaviourTree.Systems;

/// <summary>Ticks every enabled tree once per frame; the runtime never ticks on its own.</summary>
public sealed class UpdateBehaviourTreesSystem : IExecuteSystem
{
    public void Execute()
    {
        if (BehaviourTreeManagerAccess.Manual() is { } manager)
            manager.Tick();
    }
}

/// <summary>The trees' physics-step update; first entry of the fixed-update feature.</summary>
public sealed class FixedUpdateBehaviourTreesSystem : IExecuteSystem
{
    public void Execute()
    {
        if (BehaviourTreeManagerAccess.Manual() is { } manager)
            manager.FixedTick();
    }
}

/// <summary>The trees' late update; first entry of the late-update feature.</summary>
public sealed class LateUpdateBehaviourTreesSystem : IExecuteSystem
{
    public void Execute()
    {
        if (BehaviourTreeManagerAccess.Manual() is { } manager)
            manager.LateTick();
    }
}

internal static class BehaviourTreeManagerAccess
{
    /// <summary>The runtime's manager switched to manual ticking, or null while there is none.</summary>
    public static BehaviourTreeManager? Manual()
    {
        var manager = BehaviourTreeManager.Instance;
        if (manager == null)
            return null;
        if (manager.UpdateInterval != UpdateIntervalType.Manual)
            manager.UpdateInterval = UpdateIntervalType.Manual;
        return manager;
    }
}
