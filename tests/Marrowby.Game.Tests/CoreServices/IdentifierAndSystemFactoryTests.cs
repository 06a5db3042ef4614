/*
 * Covers the id counter and the factory that builds systems. IdentifierService hands out one
 * sequence for all contexts, and after a restore it must be raised above ids already stored on
 * entities. SystemFactory creates systems from container bindings plus caller arguments, and
 * UseEvents surrounds a feature's own systems with the event systems.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Injection;

namespace Marrowby.Game.Tests.CoreServices;

public class IdentifierAndSystemFactoryTests
{
    [Fact]
    public void IdsContinueAfterTheRestoredLastUsedIdAcrossContexts()
    {
        var ids = new IdentifierService();
        Assert.Equal(1, ids.Next());
        ids.SetLastUsedId(41);
        var contexts = new Contexts();
        var quest = contexts.quest.CreateEntity().AddId(ids.Next());
        var game = contexts.game.CreateEntity().AddId(ids.Next());
        // SetLastUsedId takes the last id spent, so after 41 the next is 42. The quest and game
        // entities draw on the same counter and cannot share an id.
        Assert.Equal(42, quest.Id);
        Assert.Equal(43, game.Id);
        Assert.Equal(43, ids.GetLastUsedId());
    }

    [Fact]
    public void RestoredIdsAboveTheCounterRaiseItSoNewIdsDoNotCollide()
    {
        var loop = TestLoop.Create();
        var log = TestLoop.Capture(loop);
        var contexts = new Contexts();
        var ids = new IdentifierService();

        // The saved last used id lags behind ids stored in the snapshots.
        ids.SetLastUsedId(10);
        contexts.game.CreateEntity().AddId(7);
        contexts.inventory.CreateEntity().AddId(15);
        contexts.quest.CreateEntity().AddId(12);
        // The highest stored id across the three contexts is 15, above the counter's 10, so the
        // counter moves to 15, warns once and gives 16 next.
        ids.RaiseToRestoredIds(contexts);

        Assert.Equal(16, ids.Next());
        var line = Assert.Single(log);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Contains("15", line.Condition);

        // When the counter is already ahead nothing moves and nothing is logged.
        ids.RaiseToRestoredId(12);
        ids.RaiseToRestoredIds(contexts);
        Assert.Equal(17, ids.Next());
        Assert.Single(log);
    }

    /// <summary>
    /// Needs one argument from the container and one that only the caller can supply.
    /// </summary>
    private sealed class NeedsContextAndInterval(GameContext game, int interval) : IExecuteSystem
    {
        public readonly GameContext Game = game;
        public readonly int Interval = interval;

        public void Execute()
        {
        }
    }

    /// <summary>A system factory as the game binds it, building through the instantiate service over the game context.</summary>
    private static ISystemFactory SystemFactoryOver(Contexts contexts)
    {
        var container = new InjectionContainer();
        container.Bind<GameContext>().FromInstance(contexts.game);
        container.BindAllInterfaces<QuorrinKit.Instantiation.InstantiateService>();
        container.BindAllInterfaces<SystemFactory>();
        return container.Resolve<ISystemFactory>();
    }

    [Fact]
    public void SystemFactoryBuildsWithBindingsAndExtraArguments()
    {
        var contexts = new Contexts();
        var factory = SystemFactoryOver(contexts);

        // The context is resolved from its binding, while 5 fills the interval parameter.
        var system = factory.Create<NeedsContextAndInterval>(5);
        Assert.Same(contexts.game, system.Game);
        Assert.Equal(5, system.Interval);
        Assert.IsType<EventsReadySystem>(factory.Create<EventsReadySystem>());
    }

    [Fact]
    public void UseEventsFramesTheOtherSystemsWithTheEventSystems()
    {
        var contexts = new Contexts();
        var factory = SystemFactoryOver(contexts);
        var feature = new Feature();
        var order = new List<string>();

        factory.UseEvents(feature, () => order.Add("others"));
        // A null callback is accepted, for a feature with no other systems to add between the
        // event systems.
        factory.UseEvents(feature, null);

        Assert.Equal(["others"], order);
        var made = contexts.game.CreateEntity();
        made.isEvent = true;
        // Execute marks the event ready and Cleanup destroys it, which shows that both halves of
        // the pair were added to the feature.
        feature.Execute();
        Assert.True(made.isReady);
        feature.Cleanup();
        Assert.False(contexts.game.HasEntity(made));
    }
}
