/*
 * Checks that a Feature nested in another runs its members, in each of the four phases, at the
 * place where it was added, by letting the steps write to one shared log that is compared as a
 * whole.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Ecs;

public class FeatureTests
{
    private sealed class Step(string name, List<string> log) : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        public void Initialize() => log.Add(name + ".init");
        public void Execute() => log.Add(name + ".exec");
        public void Cleanup() => log.Add(name + ".clean");
        public void TearDown() => log.Add(name + ".down");
    }

    /// <summary>
    /// Implements only the cleanup interface, so its entry may appear in that phase and no other.
    /// </summary>
    private sealed class CleanupOnly(List<string> log) : ICleanupSystem
    {
        public void Cleanup() => log.Add("c.clean");
    }

    [Fact]
    public void ASubFeatureRunsAllItsMembersAtItsOwnPosition()
    {
        var log = new List<string>();
        var inner = new Feature("ignored");
        inner.Add(new Step("i1", log));
        inner.Add(new CleanupOnly(log));
        var outer = new Feature();
        outer.Add(new Step("a", log));
        outer.Add(new Step("b", log));
        outer.Add(inner);
        outer.Add(new Step("d", log));

        outer.Initialize();
        outer.Execute();
        outer.Cleanup();
        outer.TearDown();
        // Three phases log four entries each and cleanup logs five, because CleanupOnly joins
        // there: 17 in all, compared in exact order.
        Assert.Equal(
            [
                "a.init", "b.init", "i1.init", "d.init",
                "a.exec", "b.exec", "i1.exec", "d.exec",
                "a.clean", "b.clean", "i1.clean", "c.clean", "d.clean",
                "a.down", "b.down", "i1.down", "d.down",
            ],
            log);
    }
}
