/*
 * Checks how a list of systems passes its calls on to its members, including lists nested inside
 * it. Recording systems write to a shared log, which shows who ran in which step and in what
 * order. A reactive system placed two levels deep then shows that collecting, clearing,
 * deactivating and activating reach it through the outer list, and that entities it has collected
 * are held until they are handled.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public class SystemsTests
{
    private sealed class Recorder(string name, List<string> log) : IInitializeSystem, IExecuteSystem, ICleanupSystem, ITearDownSystem
    {
        public void Initialize() => log.Add(name + ".init");
        public void Execute() => log.Add(name + ".exec");
        public void Cleanup() => log.Add(name + ".clean");
        public void TearDown() => log.Add(name + ".down");
    }

    /// <summary>
    /// Takes part in one step only, so it must be absent from the log of the other three.
    /// </summary>
    private sealed class CleanupOnly(string name, List<string> log) : ICleanupSystem
    {
        public void Cleanup() => log.Add(name + ".clean");
    }

    private sealed class PositionsChanged(IContext<TestEntity> context, List<string> log) : ReactiveSystem<TestEntity>(context)
    {
        protected override ICollector<TestEntity> GetTrigger(IContext<TestEntity> context) => context.CreateCollector(Test.AllOf(Test.Position));

        /// <summary>
        /// Drops entities that lost their Position between being collected and being handled.
        /// </summary>
        protected override bool Filter(TestEntity entity) => entity.HasComponent(Test.Position);

        protected override void Execute(List<TestEntity> entities) => log.Add("changed " + entities.Count);
    }

    [Fact]
    public void Steps_run_in_insertion_order_with_nested_lists_in_place()
    {
        var log = new List<string>();
        // Add returns the list, which allows the calls to be chained.
        var inner = new Systems().Add(new Recorder("i1", log)).Add(new CleanupOnly("i2", log));
        var outer = new Systems()
            .Add(new Recorder("a", log))
            .Add(new CleanupOnly("b", log))
            .Add(inner)
            .Add(new Recorder("d", log));

        outer.Initialize();
        outer.Execute();
        outer.Cleanup();
        outer.TearDown();

        Assert.Equal(
        [
            "a.init", "i1.init", "d.init",
            "a.exec", "i1.exec", "d.exec",
            "a.clean", "b.clean", "i1.clean", "i2.clean", "d.clean",
            "a.down", "i1.down", "d.down",
        ], log);
    }

    [Fact]
    public void Reactive_systems_collect_and_can_be_deactivated_and_cleared_through_nesting()
    {
        var context = Test.CreateContext();
        var log = new List<string>();
        var reactive = new PositionsChanged(context, log);
        var outer = new Systems().Add(new Systems().Add(reactive));
        // A list without systems must accept the call too.
        new Systems().DeactivateReactiveSystems();

        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, new Position());
        context.CreateEntity().AddComponent(Test.Position, new Position());
        // One hold is the context's and the other comes from the collector, which keeps a
        // collected entity until it is handled.
        Assert.Equal(2, entity.retainCount);
        outer.Execute();
        // Nothing was collected since the first run, so the reactive system's own Execute is not
        // reached and the log does not grow.
        outer.Execute();
        Assert.Equal(["changed 2"], log);
        Assert.Equal(1, entity.retainCount);

        entity.ReplaceComponent(Test.Position, new Position());
        // Throws away the replace just collected, so the next run has nothing to report.
        outer.ClearReactiveSystems();
        outer.Execute();
        outer.DeactivateReactiveSystems();
        // While deactivated, the change is not collected at all.
        entity.ReplaceComponent(Test.Position, new Position());
        outer.Execute();
        Assert.Equal(["changed 2"], log);

        outer.ActivateReactiveSystems();
        entity.ReplaceComponent(Test.Position, new Position());
        // Destroyed after being collected, so the collector's hold is the only one left.
        entity.Destroy();
        Assert.Equal(1, context.retainedEntitiesCount);
        // Filter turns the entity away since it has no Position any more, but its hold must still
        // be released. Only then can the context reuse it.
        outer.Execute();
        Assert.Equal(["changed 2"], log);
        Assert.Equal(0, context.retainedEntitiesCount);
        Assert.Equal(1, context.reusableEntitiesCount);
    }
}
