/*
 * Checks how a container turns a requested type into an object: which contracts a binding covers,
 * where constructor arguments come from, how lists are filled, and how child containers relate to
 * their parents. Tests bind fixture classes, resolve or instantiate them, and compare identity,
 * names or error text. Resolve hands out a binding's shared instance, while Instantiate builds a
 * new object on every call. The nested classes exist mainly to produce missing bindings,
 * dependency cycles and constructors that fail.
 */
using Marrowby.Platform.Injection;

namespace Marrowby.Platform.Tests.Injection;

public class InjectionContainerResolutionTests
{
    [Fact]
    public void AllInterfacesIncludesInheritedOnesAndSharesOneLazyInstance()
    {
        var container = new InjectionContainer();
        container.BindAllInterfaces<AudioConfigs>();

        var special = container.Resolve<ISpecialConfigs>();
        var plain = container.Resolve<IConfigs>();

        Assert.Same(special, plain);
        // BindAllInterfaces leaves the class itself unbound, so consumers can only ask for an
        // interface.
        Assert.False(container.HasBinding<AudioConfigs>());
    }

    [Fact]
    public void AllInterfacesAndSelfAlsoBindsTheConcreteType()
    {
        var container = new InjectionContainer();
        container.BindAllInterfacesAndSelf<AudioConfigs>();

        Assert.Same(container.Resolve<AudioConfigs>(), container.Resolve<IConfigs>());
    }

    [Fact]
    public void FromMethodCallsItsMethodOnlyWhenFirstAskedAndOnce()
    {
        var calls = 0;
        var container = new InjectionContainer();
        container.BindAllInterfacesAndSelf<AudioConfigs>().FromMethod(() =>
        {
            calls++;
            return new AudioConfigs();
        });
        // The method returns the wrong type for its contract. Bind(Type) lets this compile, so the
        // mismatch shows only when ItemConfigs is resolved.
        container.Bind(typeof(ItemConfigs)).FromMethod(() => new AudioConfigs());
        Assert.Equal(0, calls);

        // Two contracts are asked for, yet the counter must stop at 1, because both share the
        // binding's one instance.
        Assert.Same(container.Resolve<AudioConfigs>(), container.Resolve<ISpecialConfigs>());
        Assert.Equal(1, calls);
        Assert.Throws<InjectionException>(() => container.Resolve<ItemConfigs>());
    }

    [Fact]
    public void FromInstanceHandsOutThatObjectUnderEveryContract()
    {
        var given = new AudioConfigs();
        var container = new InjectionContainer();
        container.BindAllInterfacesAndSelf<AudioConfigs>().FromInstance(given);

        Assert.Same(given, container.Resolve<AudioConfigs>());
        Assert.Same(given, container.Resolve<ISpecialConfigs>());
        // A mismatched instance is refused while binding, with ArgumentException. A mismatched
        // FromMethod result is found at resolve time and gives InjectionException.
        Assert.Throws<ArgumentException>(() => container.Bind(typeof(ItemConfigs)).FromInstance(given));
    }

    [Fact]
    public void ContractBoundToConcreteTypeBindsOnlyTheContract()
    {
        var container = new InjectionContainer();
        container.Bind<IConfigs>().To<QuestConfigs>();

        Assert.IsType<QuestConfigs>(container.Resolve<IConfigs>());
        // To names the class to build but does not make that class resolvable by itself.
        Assert.False(container.HasBinding<QuestConfigs>());
    }

    [Fact]
    public void ExtraArgumentsAreMatchedByTypeBeforeBindingsAndDefaultsApplyLast()
    {
        var bound = new Journal();
        var given = new Journal();
        var container = new InjectionContainer();
        container.Bind<Journal>().FromInstance(bound);
        // Both journals fit the constructor's Journal parameter, and the extra argument must win
        // over the bound one.
        container.Bind<LogRing>().WithArguments(given);
        // These three bindings cannot be built, but nothing here resolves them, so they must not
        // disturb the rest.
        container.Bind<ILogRing>();
        container.Bind<NeedsView>();
        container.Bind<View>();

        var ring = container.Resolve<LogRing>();
        // Instantiate does not use the arguments stored with the LogRing binding, so this ring
        // gets the bound journal and the default capacity of 1024.
        var defaulted = container.Instantiate<LogRing>();
        // The 16 goes to the int parameter by its type, and the Journal still comes from the
        // bindings.
        var sized = container.Instantiate<LogRing>(16);

        Assert.Same(given, ring.Journal);
        Assert.Equal(1024, ring.Capacity);
        Assert.Same(bound, defaulted.Journal);
        Assert.Equal(16, sized.Capacity);
        Assert.NotSame(defaulted, container.Instantiate<LogRing>());
    }

    [Fact]
    public void ListsHoldEveryBindingInBindingOrderAcrossInstallers()
    {
        var container = new InjectionContainer();
        // The order of the installers sets the order of the list: "audio" first, then "quest" and
        // "item" from the second one.
        container.Install(new AudioInstaller(container));
        container.Install(new ConfigsInstaller(container));
        container.Bind<ConfigsUser>();

        var user = container.Resolve<ConfigsUser>();

        string[] expected = ["audio", "quest", "item"];
        Assert.Equal(expected, user.All.Select(c => c.Name));
        Assert.Equal(expected, user.AsList.Select(c => c.Name));
        Assert.Equal(expected, user.AsArray.Select(c => c.Name));
        Assert.Equal(expected, container.ResolveAll<IConfigs>().Select(c => c.Name));
        // The list holds the shared AudioConfigs instance, the same object that its other contract
        // gives, and not a copy built for the list.
        Assert.Same(user.AsArray[0], container.ResolveAll<ISpecialConfigs>().Single());
    }

    [Fact]
    public void ChildListsHoldTheParentsEntriesFirstAndTheParentNeverSeesTheChild()
    {
        var project = new InjectionContainer();
        project.Install(new AudioInstaller(project));
        project.Install(new ConfigsInstaller(project));
        var scene = project.CreateChild();
        scene.BindAllInterfaces<SceneConfigs>();
        scene.Bind<ConfigsUser>();

        var fromScene = scene.Resolve<ConfigsUser>().AsList.Select(c => c.Name);
        var fromProject = project.ResolveAll<IConfigs>().Select(c => c.Name);

        // Lists join both levels: the parent's three entries in binding order, then the child's
        // "scene".
        Assert.Equal(["audio", "quest", "item", "scene"], fromScene);
        // Adding a binding to a child must never change what the parent resolves.
        Assert.Equal(["audio", "quest", "item"], fromProject);
        // A list with no bindings is empty and not an error, unlike a single Resolve.
        Assert.Empty(new InjectionContainer().ResolveAll<IConfigs>());
    }

    [Fact]
    public void ChildResolvesFromItsParentAndItsOwnBindingsShadowTheParents()
    {
        var project = new InjectionContainer();
        project.Bind<Journal>().FromInstance(new Journal());
        project.Bind<IConfigs>().To<QuestConfigs>();
        var scene = project.CreateChild();
        scene.Bind<IConfigs>().To<SceneConfigs>();
        scene.Bind<LogRing>();

        // Journal is bound in the project alone, so the scene's LogRing gets the project's
        // instance.
        Assert.Same(project.Resolve<Journal>(), scene.Resolve<LogRing>().Journal);
        // One binding in each container is not ambiguous for a single Resolve, because the nearer
        // one wins. Only lists combine the two levels.
        Assert.IsType<SceneConfigs>(scene.Resolve<IConfigs>());
        Assert.IsType<QuestConfigs>(project.Resolve<IConfigs>());
    }

    public sealed class NeedsInstantiator(IInstantiator instantiator, InjectionContainer container)
    {
        public IInstantiator Instantiator { get; } = instantiator;
        public InjectionContainer Container { get; } = container;
    }

    [Fact]
    public void TheContainerInjectsItselfAndAParentBindingGetsTheParent()
    {
        var project = new InjectionContainer();
        project.Bind<NeedsInstantiator>();
        var scene = project.CreateChild();

        // The binding belongs to the project, so the project builds the object and injects itself,
        // even though the scene was asked.
        var madeInProject = scene.Resolve<NeedsInstantiator>();
        // Instantiate uses no binding for the type itself, so the scene builds this one and
        // injects itself.
        var madeInScene = scene.Instantiate<NeedsInstantiator>();

        Assert.Same(project, madeInProject.Instantiator);
        Assert.Same(scene, madeInScene.Instantiator);
        Assert.Same(scene, madeInScene.Container);
    }

    [Fact]
    public void ASingleContractWithSeveralBindingsIsAmbiguous()
    {
        var container = new InjectionContainer();
        container.Install(new ConfigsInstaller(container));

        var failure = Assert.Throws<InjectionException>(() => container.Resolve<IConfigs>());

        // Checks only the start of the message, so the text that follows is free to change.
        Assert.StartsWith("2 bindings for IConfigs", failure.Message);
    }

    public interface IFoo;

    public sealed class Bar(Baz baz)
    {
        public Baz Baz { get; } = baz;
    }

    public sealed class Baz(IFoo foo)
    {
        public IFoo Foo { get; } = foo;
    }

    public sealed class Left(Right right)
    {
        public Right Right { get; } = right;
    }

    /// <summary>
    /// No test that builds this class binds IConfigs. The list is then simply empty, so the failure
    /// reported is the cycle through Left and not a missing binding.
    /// </summary>
    public sealed class Right(List<IConfigs> configs, Left left)
    {
        public List<IConfigs> Configs { get; } = configs;
        public Left Left { get; } = left;
    }

    public sealed class Selfish(Selfish self)
    {
        public Selfish Self { get; } = self;
    }

    /// <summary>
    /// Deriving from Behaviour makes this a component, which the container refuses to build through
    /// a constructor.
    /// </summary>
    public sealed class View : Marrowby.Platform.Engine.Behaviour;

    public sealed class NeedsView(View view)
    {
        public View View { get; } = view;
    }

    /// <summary>
    /// Each row pairs a requested type with the whole error text. For Bar, the container builds
    /// Bar, then Baz, then finds no IFoo, hence "while building Bar -&gt; Baz". A cycle is told
    /// from the requested type, so Left and Right give the same loop with different starting
    /// points.
    /// </summary>
    [Theory]
    [InlineData(typeof(IFoo), "No binding for IFoo")]
    [InlineData(typeof(Bar), "No binding for IFoo while building Bar -> Baz")]
    [InlineData(typeof(Left), "Dependency cycle: Left -> Right -> Left")]
    [InlineData(typeof(Right), "Dependency cycle: Right -> Left -> Right")]
    [InlineData(typeof(Selfish), "Dependency cycle: Selfish -> Selfish")]
    [InlineData(typeof(ILogRing), "Cannot create ILogRing: it is an interface")]
    [InlineData(typeof(NeedsView), "Cannot create View with a constructor: it is a component; bind it from an instance or as a new component on a new object while building NeedsView")]
    public void FailuresNameTheChain(Type requested, string message)
    {
        // IFoo is left unbound on purpose, since the first two rows depend on it being missing.
        var container = new InjectionContainer();
        container.Bind<Bar>();
        container.Bind<Baz>();
        container.Bind<Left>();
        container.Bind<Right>();
        container.Bind<Selfish>();
        container.Bind<ILogRing>();
        container.Bind<NeedsView>();
        container.Bind<View>();

        var failure = Assert.Throws<InjectionException>(() => container.Resolve(requested));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void AFailedBuildIsNotMistakenForACycleOnTheNextTry()
    {
        var project = new InjectionContainer();
        project.Bind<Journal>().FromInstance(new Journal());
        var scene = project.CreateChild();
        scene.Bind<NeedsTwo>();

        var failure = Assert.Throws<InjectionException>(() => scene.Resolve<NeedsTwo>());
        Assert.Equal("No binding for IConfigs while building NeedsTwo", failure.Message);
        // The first failure must leave no trace of NeedsTwo being under construction, or this
        // second try would report a cycle in place of the missing IConfigs.
        Assert.Equal(failure.Message, Assert.Throws<InjectionException>(() => scene.Resolve<NeedsTwo>()).Message);
    }

    /// <summary>
    /// Here Journal is found in the parent container while IConfigs is found nowhere, so the build
    /// fails with one dependency available.
    /// </summary>
    public sealed class NeedsTwo(Journal journal, IConfigs configs)
    {
        public Journal Journal { get; } = journal;
        public IConfigs Configs { get; } = configs;
    }

    public sealed class Exploding
    {
        public Exploding() => throw new InvalidOperationException("constructor failed");
    }

    [Fact]
    public void AConstructorsOwnExceptionReachesTheCallerUnwrapped()
    {
        var container = new InjectionContainer();
        container.BindAllInterfacesAndSelf<Exploding>();

        // Assert.Throws wants the exact type, so a wrapper such as TargetInvocationException or
        // InjectionException would fail here.
        var failure = Assert.Throws<InvalidOperationException>(() => container.Resolve<Exploding>());

        Assert.Equal("constructor failed", failure.Message);
    }
}
