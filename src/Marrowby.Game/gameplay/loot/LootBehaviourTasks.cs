/*
 * Maps each loot node's class name to its type, so renaming a node class also changes the name the
 * tree documents must use.
 */
using Code.Gameplay.Loot.Nodes;
using Marrowby.Platform.BehaviourTrees;

namespace Code.Gameplay.Loot;

/// <summary>The loot tasks the quest steps' tree documents name.</summary>
public static class LootBehaviourTasks
{
    public static TaskRegistry Register(TaskRegistry registry) => registry
        .Register<MarkLootCollectableNode>(nameof(MarkLootCollectableNode))
        .Register<MarkLootPullableNode>(nameof(MarkLootPullableNode))
        .Register<RevealSwordLootNode>(nameof(RevealSwordLootNode));
}
