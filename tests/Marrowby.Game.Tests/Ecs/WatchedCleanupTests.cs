/*
 * Follows change markers through a pass of Execute and Cleanup: raised when a watched component
 * changes, visible to the systems that run after that, and removed by the cleanup feature of their
 * context. Probes placed around a raiser and the cleanup features log how many entities are marked
 * when each one runs. The other tests call the cleanups directly, to check that each clears its
 * own context alone and what its buffer holds afterwards.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Ecs;

public class WatchedCleanupTests
{
    /// <summary>
    /// The group is fetched once, but its count is read at each call, so the log shows the state at
    /// that point of the pass.
    /// </summary>
    private sealed class Probe(Contexts contexts, string name, List<string> seen) : IExecuteSystem, ICleanupSystem
    {
        private readonly IGroup<GameEntity> marked = contexts.game.GetGroup(GameMatcher.HiddenChanged);

        public void Execute() => seen.Add($"{name}.execute:{marked.count}");

        public void Cleanup() => seen.Add($"{name}.cleanup:{marked.count}");
    }

    private sealed class Raiser(GameEntity entity) : IExecuteSystem
    {
        public bool raise = true;

        public void Execute()
        {
            if (!raise) return;
            // Flipping the flag makes each run a real change, whatever the value was before.
            entity.isHidden = !entity.isHidden;
        }
    }

    private sealed class Root : Feature
    {
        /// <summary>
        /// The order of the Add calls is what the test measures: one probe before the raiser, one
        /// between it and the cleanups, and one behind them.
        /// </summary>
        public Root(Contexts contexts, Raiser raiser, List<string> seen)
        {
            Add(new Probe(contexts, "early", seen));
            Add(raiser);
            Add(new Probe(contexts, "late", seen));
            Add(new GameWatchedCleanupSystems(contexts));
            Add(new QuestWatchedCleanupSystems(contexts));
            Add(new InventoryWatchedCleanupSystems(contexts));
            Add(new Probe(contexts, "last", seen));
        }
    }

    [Fact]
    public void MarkersRaisedInAPassAreSeenAfterTheRaiserAndGoneAtItsEnd()
    {
        var contexts = new Contexts();
        var seen = new List<string>();
        var raiser = new Raiser(contexts.game.CreateEntity());
        var root = new Root(contexts, raiser, seen);

        root.Execute();
        root.Cleanup();
        // The early probe runs before the raiser and sees 0. The count is still 1 at last.execute,
        // because the cleanup features act only in the Cleanup phase, where just the last probe
        // comes after them.
        Assert.Equal(["early.execute:0", "late.execute:1", "last.execute:1", "early.cleanup:1", "late.cleanup:1", "last.cleanup:0"], seen);

        // A marker raised between passes (a late step, an engine callback) is seen by the whole next pass.
        seen.Clear();
        raiser.raise = false;
        contexts.game.CreateEntity().isHidden = true;
        root.Execute();
        root.Cleanup();
        Assert.Equal(["early.execute:1", "late.execute:1", "last.execute:1", "early.cleanup:1", "late.cleanup:1", "last.cleanup:0"], seen);
    }

    [Fact]
    public void EachContextsFeatureClearsItsOwnMarkers()
    {
        var contexts = new Contexts();
        var game = contexts.game.CreateEntity().AddAmount(1);
        var item = contexts.inventory.CreateEntity().AddAmount(1);
        var quest = contexts.quest.CreateEntity().AddCurrentProgress(1);
        quest.isActive = true;

        // The contexts are cleaned one by one, so after each step the markers of those not yet
        // cleaned must still be up.
        new InventoryWatchedCleanupSystems(contexts).Cleanup();
        Assert.False(item.isAmountChanged);
        Assert.True(game.isAmountChanged);
        Assert.True(quest.isActiveChanged && quest.isCurrentProgressChanged);

        new QuestWatchedCleanupSystems(contexts).Cleanup();
        Assert.False(quest.isActiveChanged || quest.isCurrentProgressChanged);
        // Only the markers go; the watched flag itself keeps its value.
        Assert.True(quest.isActive);

        var gameCleanup = new GameWatchedCleanupSystems(contexts);
        gameCleanup.Cleanup();
        Assert.False(game.isAmountChanged);
        Assert.Equal(1, game.Amount);
        gameCleanup.Cleanup(); // nothing marked: nothing changes
        Assert.False(game.isAmountChanged);
    }

    [Fact]
    public void ACleanupWithNothingMarkedLeavesItsBufferEmpty()
    {
        var contexts = new Contexts();
        var cleanup = new RemoveHiddenChangedGameSystem(contexts);
        // The private field is looked up by name, so renaming _buffer makes this line throw
        // instead of failing an assertion.
        var buffer = (List<GameEntity>)typeof(RemoveHiddenChangedGameSystem)
            .GetField("_buffer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(cleanup)!;
        var first = contexts.game.CreateEntity();
        var second = contexts.game.CreateEntity();
        first.isHidden = true;
        second.isHidden = true;

        cleanup.Cleanup();
        Assert.Equal(2, buffer.Count); // the pass's snapshot stays until the next cleanup
        Assert.False(first.isHiddenChanged || second.isHiddenChanged);

        first.Destroy();
        // The buffer still lists the destroyed entity at this point. With nothing marked, this run
        // has to empty it, so no reference to that entity is kept.
        cleanup.Cleanup();
        Assert.Empty(buffer);
        Assert.True(second.isHidden);
    }
}
