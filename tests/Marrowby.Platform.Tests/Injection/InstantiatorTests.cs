/*
 * Checks the two ways to inject objects that have no binding: Inject, which calls the Construct
 * methods of an existing object, and Instantiate, which builds a new one from extra arguments and
 * container services. The nested task classes spread Construct methods of differing visibility
 * over three levels and record each call, so the tests can see which ran and in what order.
 */
using Marrowby.Platform.Injection;

namespace Marrowby.Platform.Tests.Injection;

public class InstantiatorTests
{
    public class TaskBase
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Private, so reflection on LeafTask alone would not list it. It runs only if injection
        /// looks at each class of the chain.
        /// </summary>
        private void Construct(Journal journal) => Calls.Add("base " + journal.GetType().Name);

        public virtual void Construct(IConfigs configs) => Calls.Add("base virtual " + configs.Name);
    }

    public class MiddleTask : TaskBase
    {
        /// <summary>
        /// The container supplies itself for this parameter, so no binding is needed.
        /// </summary>
        protected void Construct(InjectionContainer container) => Calls.Add("middle");
    }

    public sealed class LeafTask : MiddleTask
    {
        public override void Construct(IConfigs configs) => Calls.Add("leaf override " + configs.Name);

        public void Construct() => Calls.Add("leaf");
    }

    private static InjectionContainer ContainerWithConfigs()
    {
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(new Journal());
        container.Bind<IConfigs>().To<QuestConfigs>();
        return container;
    }

    [Fact]
    public void InjectCallsEveryConstructAlongTheClassChainBaseFirstAndOverridesOnce()
    {
        var task = new LeafTask();

        ContainerWithConfigs().Inject(task);

        // The overridden method runs once, in LeafTask's turn after "middle", and "base virtual"
        // never appears.
        Assert.Equal(["base Journal", "middle", "leaf override quest", "leaf"], task.Calls);
    }

    [Fact]
    public void InjectFailureNamesTheInjectedTypeAndLeavesEarlierCallsDone()
    {
        // IConfigs is left unbound, so injection fails when it reaches LeafTask's override.
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(new Journal());
        var task = new LeafTask();

        var failure = Assert.Throws<InjectionException>(() => container.Inject(task));

        Assert.Equal("No binding for IConfigs while building LeafTask", failure.Message);
        // Calls made before the failure are not undone, so the object stays partly injected.
        Assert.Equal(["base Journal", "middle"], task.Calls);
    }

    public sealed class StateWithPayload(Journal journal, string payload, IConfigs configs)
    {
        public Journal Journal { get; } = journal;
        public string Payload { get; } = payload;
        public IConfigs Configs { get; } = configs;
    }

    [Fact]
    public void InstantiateBuildsAnUnboundTypeWithExtraArgumentsAndContainerServices()
    {
        var container = ContainerWithConfigs();
        var scene = container.CreateChild();
        scene.Bind<IConfigs>().To<SceneConfigs>();

        var fromProject = container.Instantiate<StateWithPayload>("payload");
        var fromScene = (StateWithPayload)scene.Instantiate(typeof(StateWithPayload), "other");

        Assert.Equal("payload", fromProject.Payload);
        Assert.Equal("quest", fromProject.Configs.Name);
        // The scene's own IConfigs shadows the project's "quest", while Journal below is still the
        // project's instance.
        Assert.Equal("scene", fromScene.Configs.Name);
        Assert.Same(fromProject.Journal, fromScene.Journal);
        // Instantiate must not register the type it builds.
        Assert.False(container.HasBinding<StateWithPayload>());
    }

    public sealed class NeedsInterfaceBuilt(ILogRing ring)
    {
        public ILogRing Ring { get; } = ring;
    }

    [Fact]
    public void InstantiateNamesTheChainWhenAnInnerBindingCannotBeBuilt()
    {
        var container = new InjectionContainer();
        container.Bind<ILogRing>();

        var failure = Assert.Throws<InjectionException>(() => container.Instantiate<NeedsInterfaceBuilt>());

        // The interface is what fails, but the message also names the unbound type whose
        // constructor asked for it.
        Assert.Equal("Cannot create ILogRing: it is an interface while building NeedsInterfaceBuilt", failure.Message);
    }
}
