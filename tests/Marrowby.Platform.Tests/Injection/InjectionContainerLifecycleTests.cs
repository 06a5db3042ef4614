/*
 * Checks what a container does between Start and Dispose: which instances it creates, the order in
 * which it initializes and ticks them, and how it tears them down. Each test binds a Journal as an
 * instance, binds services under chosen contracts, runs the lifecycle and compares the entries.
 * The contract a service is bound under decides its treatment, not the interfaces its class
 * happens to implement. Bindings must be in place before Start, because the container refuses them
 * afterwards.
 */
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Marrowby.Platform.Tests.Injection;

public class InjectionContainerLifecycleTests
{
    /// <summary>
    /// The theory below picks from this array by index, so reordering it changes what its rows
    /// mean.
    /// </summary>
    private static readonly Type[] services = [typeof(Alpha), typeof(Beta), typeof(Gamma), typeof(Delta)];

    /// <summary>
    /// Each row is a binding order given as indexes into services: { 2, 0, 3, 1 } binds Gamma,
    /// Alpha, Delta, Beta.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { 2, 0, 3, 1 })]
    public void InitializeFollowsBindingOrderAfterEveryStartUpInstanceExists(int[] order)
    {
        var journal = new Journal();
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(journal);
        foreach (var index in order)
            container.BindAllInterfaces(services[index]);

        container.Start();

        var names = order.Select(i => services[i].Name).ToArray();
        // For that row the journal must hold four "new" entries, Gamma to Beta, and then four
        // "init" entries in the same order. An "init" between two "new" entries fails the test.
        Assert.Equal(
            names.Select(n => "new " + n).Concat(names.Select(n => "init " + n)),
            journal.Entries);
    }

    [Fact]
    public void StartCreatesTickableDisposableAndNonLazyInstancesButLeavesOthersLazy()
    {
        var journal = new Journal();
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(journal);
        container.Bind<Alpha>();                                   // self only: no lifecycle contract, stays lazy
        container.Bind<Beta>().NonLazy();                          // self only, but non-lazy
        container.Bind<IDisposable>().To<Gamma>();                 // disposable only
        container.BindAllInterfaces<Ticker>().WithArguments("t");  // tickable only
        container.Bind<IInitializable>().To<Delta>();

        container.Start();

        // Gamma has no "init" entry although its class implements IInitializable, because it is
        // bound as IDisposable alone. Ticker writes nothing when it is built, so it leaves no
        // entry here.
        Assert.Equal(["new Beta", "new Gamma", "new Delta", "init Delta"], journal.Entries);
        container.Resolve<Alpha>();
        // Alpha is built by the Resolve call just above, which is why its entry is the last one.
        Assert.Equal("new Alpha", journal.Entries[^1]);
    }

    [Fact]
    public void DisposeRunsInReverseCreationOrderAndSkipsServicesNotBoundAsDisposable()
    {
        var journal = new Journal();
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(journal);
        container.BindAllInterfaces<Alpha>();
        container.BindAllInterfaces<NeedsDelta>();          // creates Delta first, as its dependency
        // The self binding is needed because NeedsDelta asks for the concrete Delta, which the
        // interface contracts would not supply.
        container.BindAllInterfacesAndSelf<Delta>();
        container.Bind<Beta>();                             // disposable type, but not bound as one
        container.Start();
        container.Resolve<Beta>();
        // Drops the "new" and "init" entries so that the comparison sees disposal alone.
        journal.Entries.Clear();

        container.Dispose();
        // The second call must add no entries.
        container.Dispose();

        // Creation ran Alpha, Delta, NeedsDelta, and this is the reverse. Beta was built too, but
        // under its own type only, so the container leaves it alone.
        Assert.Equal(["dispose NeedsDelta", "dispose Delta", "dispose Alpha"], journal.Entries);
    }

    [Fact]
    public void DisposeGoesOnPastAFailureAndRethrowsIt()
    {
        var journal = new Journal();
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(journal);
        container.BindAllInterfaces<Alpha>();
        container.Bind<IDisposable>().FromInstance(new FailingDisposable());
        container.Start();

        // Assert.Throws wants this exact type, so wrapping the failure in an AggregateException
        // would break the test.
        var failure = Assert.Throws<InvalidOperationException>(container.Dispose);

        Assert.Equal("broken", failure.Message);
        // Alpha must still be disposed although the other disposable throws.
        Assert.Contains("dispose Alpha", journal.Entries);
    }

    private sealed class FailingDisposable : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void TicksReachTickablesInBindingOrderForEachPhaseUntilDisposed()
    {
        var journal = new Journal();
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(journal);
        container.BindAllInterfaces<Ticker>().WithArguments("b");
        // Bound as ITickable alone, so "a" gets Tick but neither FixedTick nor LateTick, although
        // its class has both.
        container.Bind<ITickable>().FromInstance(new Ticker(journal, "a"));
        container.Start();

        container.Tick();
        container.FixedTick();
        container.LateTick();
        container.Dispose();
        // A tick after Dispose must reach nobody and must not throw.
        container.Tick();

        Assert.Equal(["tick b", "tick a", "fixed b", "late b"], journal.Entries);
    }

    [Fact]
    public void OneInstanceBoundTwiceIsInitializedOnce()
    {
        var journal = new Journal();
        // Built by the test, so the "new Alpha" entry comes from here and not from the container.
        var alpha = new Alpha(journal);
        var container = new InjectionContainer();
        container.Bind<IInitializable>().FromInstance(alpha);
        container.BindAllInterfaces<Alpha>().FromInstance(alpha);

        container.Start();

        // Both bindings offer the same object as IInitializable, so initializing per binding would
        // give a second "init Alpha".
        Assert.Equal(["new Alpha", "init Alpha"], journal.Entries);
    }

    /// <summary>A started project container with <see cref="Alpha"/> and a started child with <see cref="Beta"/>.</summary>
    private static (InjectionContainer Project, InjectionContainer Scene) StartProjectAndScene(Journal journal)
    {
        var project = new InjectionContainer();
        project.Bind<Journal>().FromInstance(journal);
        project.BindAllInterfaces<Alpha>();
        project.Start();
        var scene = project.CreateChild();
        // Beta's Journal is bound only in the project, so the child has to look it up in its
        // parent.
        scene.BindAllInterfaces<Beta>();
        scene.Start();
        return (project, scene);
    }

    [Fact]
    public void ChildContainerHasItsOwnLifecycleAndIsTornDownWithItsParent()
    {
        var journal = new Journal();
        var (project, scene) = StartProjectAndScene(journal);
        Assert.Equal(["new Alpha", "init Alpha", "new Beta", "init Beta"], journal.Entries);
        journal.Entries.Clear();

        project.Dispose();

        // The child goes first, so its services are gone before those of the parent it may depend
        // on.
        Assert.Equal(["dispose Beta", "dispose Alpha"], journal.Entries);
        Assert.True(scene.IsDisposed);
    }

    [Fact]
    public void SceneTearDownLeavesTheParentRunning()
    {
        var journal = new Journal();
        var (project, scene) = StartProjectAndScene(journal);
        journal.Entries.Clear();

        scene.Dispose();
        var nextScene = project.CreateChild();
        nextScene.BindAllInterfaces<Beta>();
        nextScene.Start();

        // The new child builds a Beta of its own. There is no "dispose Alpha", since disposing a
        // child must not touch the parent's services.
        Assert.Equal(["dispose Beta", "new Beta", "init Beta"], journal.Entries);
        Assert.False(project.IsDisposed);
    }

    [Fact]
    public void BindingAfterStartOrStartingTwiceIsRefused()
    {
        var container = new InjectionContainer();
        container.Start();

        Assert.Throws<InvalidOperationException>(() => container.Bind<Journal>());
        // Start was already called above, so this is the second call.
        Assert.Throws<InvalidOperationException>(container.Start);
    }
}
