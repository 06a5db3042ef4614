/*
 * Execute has an empty body, so running this system changes nothing.
 */
using Marrowby.Platform.Ecs;

namespace Code.Gameplay.BehaviourTree.Systems;

public sealed class FixedUpdateBehaviourTreesSystem : IExecuteSystem
{
    public void Execute()
    {
    }
}
