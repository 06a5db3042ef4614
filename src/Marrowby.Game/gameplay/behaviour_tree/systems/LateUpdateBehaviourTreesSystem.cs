/*
 * Execute does no work, so a late-update pass leaves state untouched.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.BehaviourTree.Systems;

public sealed class LateUpdateBehaviourTreesSystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
