/*
 * Pins down how long events and requests live across the frames of a CorePassHarness. An event
 * becomes readable once EventsReadySystem marks it, and EventsCleanupSystem removes it at the end
 * of that same pass. A request is destroyed by its RequestHandlerSystem; one that already exists
 * when a pass begins is marked stale, and OrphanRequestDetectionSystem reports it if no handler
 * has removed it by then. The order in which systems are added decides all of this, so the tests
 * create entities at chosen points between them. World supplies fresh contexts, and RequestWorld
 * assembles the usual request pipeline with hooks on both sides of the handler.
 */
using Code.Gameplay.Loot;
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.Events;
using Code.Infrastructure.EntityComponentSystem.Events.Systems;
using Code.Infrastructure.EntityComponentSystem.Systems;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.CoreServices;

public class EventsAndRequestsTests
{
    /// <summary>
    /// Points of one frame in the order they run. PhysicsStep comes before the core pass and Late
    /// after its cleanup.
    /// </summary>
    public enum Phase
    {
        PhysicsStep,
        CoreBeforeReaders,
        CoreBetweenReaders,
        CoreAfterReaders,
        CoreCleanup,
        Late,
    }

    private sealed class World
    {
        public readonly Contexts Contexts = new();
        public readonly EntityFactory Entities;
        public readonly CorePassHarness Pass = new();

        public World()
        {
            // Built here because a field initializer cannot refer to the Contexts instance field.
            Entities = new EntityFactory(Contexts.game, Contexts.input);
        }

        public GameContext Game => Contexts.game;

        public GameEntity CreateEvent(int zoneId) =>
            Entities.Event().AddStorageZoneItemRemovedEvent(zoneId, ItemTypeId.None, default);

        public GameEntity CreateRequest(int receptionId) =>
            Entities.Request().AddServeAtReceptionRequest(receptionId);
    }

    /// <summary>A handler of serve requests that records what it saw and acts on the ids it is told to.</summary>
    private sealed class ServeHandler : RequestHandlerSystem<GameEntity>
    {
        /// <summary>
        /// Staleness is copied while handling, since the base class destroys the request
        /// afterwards.
        /// </summary>
        public readonly List<(int ReceptionId, bool WasStale)> Handled = new();
        public Func<int, bool> ActsOn = _ => true;
        public bool KeepRequests;
        public int Calls;

        /// <summary>
        /// Both components are required, so an entity that carries the serve component without the
        /// Request flag is never handled.
        /// </summary>
        public ServeHandler(GameContext game)
            : base(game.GetGroup(GameMatcher.AllOf(GameMatcher.ServeAtReceptionRequest, GameMatcher.Request)))
        {
        }

        /// <summary>
        /// The base class calls this only when the group has requests, then destroys them all
        /// unless ShouldCancelRequestDeletion is set.
        /// </summary>
        protected override void OnExecute(IGroup<GameEntity> requests)
        {
            Calls++;
            // Assigned afresh on each call so that no earlier decision lingers. Acting on a single
            // request clears it again, so requests are kept only when KeepRequests is set and
            // nothing was handled.
            ShouldCancelRequestDeletion = KeepRequests;
            foreach (var request in requests)
            {
                if (!ActsOn(request.serveAtReceptionRequest.ReceptionId))
                    continue;
                Handled.Add((request.serveAtReceptionRequest.ReceptionId, request.isStaleRequest));
                ShouldCancelRequestDeletion = false;
            }
        }
    }

    /// <summary>
    /// Only the physics step precedes EventsReadySystem in frame 1, so its event is read in that
    /// frame. An event made at any later point misses the marking and waits for frame 2.
    /// </summary>
    [Theory]
    [InlineData(Phase.PhysicsStep, 1)]
    [InlineData(Phase.CoreBeforeReaders, 2)]
    [InlineData(Phase.CoreBetweenReaders, 2)]
    [InlineData(Phase.CoreAfterReaders, 2)]
    [InlineData(Phase.CoreCleanup, 2)]
    [InlineData(Phase.Late, 2)]
    public void EveryReaderSeesAnEventOnceInTheFirstPassThatBeginsAfterItWasMade(Phase madeIn, int seenInFrame)
    {
        var world = new World();
        var pass = world.Pass;
        var events = world.Game.GetEvents(GameMatcher.StorageZoneItemRemovedEvent);
        var seen = new Dictionary<string, List<int>> { ["early"] = new(), ["late"] = new(), ["physics"] = new(), ["late phase"] = new() };
        void Read(string reader)
        {
            // Each sighting adds the frame number, so a list with exactly one entry proves both
            // when the event was seen and that it was seen once.
            foreach (var _ in events)
                seen[reader].Add(pass.Frame);
        }

        void MakeIn(Phase phase)
        {
            // Limited to frame 1, as the phases come round again in all four frames.
            if (phase == madeIn && pass.Frame == 1)
                world.CreateEvent(7);
        }

        // The event is made before the physics reader looks, yet that reader finds nothing because
        // the event is not ready until the core pass starts.
        pass.FixedStep = () => { MakeIn(Phase.PhysicsStep); Read("physics"); };
        pass.Late = () => { MakeIn(Phase.Late); Read("late phase"); };
        // Marking must come first and cleanup last. An event made in the cleanup step is not ready
        // yet, so EventsCleanupSystem leaves it for the next pass.
        pass.Add(new EventsReadySystem(world.Game))
            .Add(new MarkStaleRequestsSystem(world.Game))
            .Execute(() => MakeIn(Phase.CoreBeforeReaders))
            .Execute(() => Read("early"))
            .Execute(() => MakeIn(Phase.CoreBetweenReaders))
            .Execute(() => Read("late"))
            .Execute(() => MakeIn(Phase.CoreAfterReaders))
            .Cleanup(() => MakeIn(Phase.CoreCleanup))
            .Add(new EventsCleanupSystem(world.Game));

        pass.RunFrames(4);

        Assert.Equal([seenInFrame], seen["early"]);
        Assert.Equal([seenInFrame], seen["late"]);
        Assert.Empty(seen["physics"]);
        // Late work runs after cleanup, by which time a ready event is gone; one made in the late
        // phase itself is not ready.
        Assert.Empty(seen["late phase"]);
        Assert.Empty(world.Game.GetGroup(GameMatcher.Event).GetEntities());
    }

    [Fact]
    public void EventsAreNotReadyWhenMadeAndReadyCanBeSetTwice()
    {
        var world = new World();
        var made = world.CreateEvent(1);
        Assert.True(made.isEvent);
        Assert.False(made.isReady);
        Assert.False(made.isRequest);
        // GetEvents matches ready events only, so a new one is invisible although it already
        // carries its data.
        Assert.Empty(world.Game.GetEvents(GameMatcher.StorageZoneItemRemovedEvent).GetEntities());

        var ready = new EventsReadySystem(world.Game);
        ready.Execute();
        ready.Execute();
        Assert.True(made.isReady);
        Assert.Same(made, Assert.Single(world.Game.GetEvents(GameMatcher.StorageZoneItemRemovedEvent).GetEntities()));
    }

    [Fact]
    public void FactoriesMakeBareRequestEventAndInputEntities()
    {
        var world = new World();
        Assert.Empty(world.Entities.Game().GetComponents());
        // The sole component is Event: readiness and the payload are added later by others.
        Assert.Equal([GameComponentsLookup.Event], world.Entities.Event().GetComponentIndices());
        Assert.Equal([GameComponentsLookup.Request], world.Entities.Request().GetComponentIndices());
        Assert.Equal([InputComponentsLookup.Input], world.Entities.Input().GetComponentIndices());
    }

    /// <summary>
    /// Builds the standard pipeline around one ServeHandler and captures the log from the start.
    /// The hooks run in every frame, so callers test Pass.Frame when they want a single creation.
    /// The later hook runs before orphan detection, so detection also meets requests made there.
    /// </summary>
    private static (World World, ServeHandler Handler, List<(string Condition, string StackTrace, LogType Type)> Log) RequestWorld(
        Action<World>? beforeHandler = null, Action<World>? afterHandler = null)
    {
        var loop = TestLoop.Create();
        var log = TestLoop.Capture(loop);
        var world = new World();
        var handler = new ServeHandler(world.Game);
        world.Pass.Add(new EventsReadySystem(world.Game))
            .Add(new MarkStaleRequestsSystem(world.Game))
            .Execute(() => beforeHandler?.Invoke(world))
            .Add(handler)
            .Execute(() => afterHandler?.Invoke(world))
            .Add(new OrphanRequestDetectionSystem(world.Game))
            .Add(new EventsCleanupSystem(world.Game));
        return (world, handler, log);
    }

    private static IGroup<GameEntity> Requests(World world) => world.Game.GetGroup(GameMatcher.Request);

    [Fact]
    public void RequestMadeBeforeItsHandlerIsHandledInTheSamePassAndNeverStale()
    {
        var (world, handler, log) = RequestWorld(beforeHandler: w => { if (w.Pass.Frame == 1) w.CreateRequest(3); });
        world.Pass.RunFrame();
        // The request was made after the stale marking of this pass and destroyed before the next,
        // hence false.
        Assert.Equal([(3, false)], handler.Handled);
        Assert.Equal(0, Requests(world).count);
        Assert.Empty(log);
    }

    [Fact]
    public void RequestMadeAfterItsHandlerIsHandledNextPassAsStaleWithoutReport()
    {
        // In frame 1 the request reaches orphan detection unmarked and is not reported. In frame 2
        // it is marked stale, but the handler destroys it before detection runs.
        var (world, handler, log) = RequestWorld(afterHandler: w => { if (w.Pass.Frame == 1) w.CreateRequest(4); });
        world.Pass.RunFrame();
        Assert.Empty(handler.Handled);
        Assert.Equal(1, Requests(world).count);

        world.Pass.RunFrame();
        Assert.Equal([(4, true)], handler.Handled);
        Assert.Equal(0, Requests(world).count);
        Assert.Empty(log);
    }

    [Fact]
    public void AHandlerDestroysEveryRequestOfItsGroupEvenThoseItIgnored()
    {
        var (world, handler, _) = RequestWorld();
        world.CreateRequest(1);
        world.CreateRequest(2);
        handler.ActsOn = id => id == 2;
        world.Pass.RunFrame();
        // The flag is true even in the first frame because both requests existed before the pass
        // began. Request 1 was skipped by the handler and is destroyed all the same.
        Assert.Equal([(2, true)], handler.Handled);
        Assert.Equal(0, Requests(world).count);
    }

    [Fact]
    public void CancelledDeletionLeavesTheRequestsForTheNextHandlerOfTheirKind()
    {
        var (world, first, _) = RequestWorld();
        var second = new ServeHandler(world.Game);
        // Added last, so it executes after the first handler and finds the request that handler
        // left alone.
        world.Pass.Core.Add(second);
        first.KeepRequests = true;
        first.ActsOn = _ => false;
        world.CreateRequest(5);

        world.Pass.RunFrame();
        Assert.Empty(first.Handled);
        Assert.Equal([(5, true)], second.Handled);
        Assert.Equal(0, Requests(world).count);
    }

    [Fact]
    public void AHandlerWithNoRequestsIsNotCalled()
    {
        var (world, handler, _) = RequestWorld();
        world.Pass.RunFrames(3);
        Assert.Equal(0, handler.Calls);
    }

    [Fact]
    public void AnOrphanIsReportedInEveryPassWhileItLives()
    {
        var (world, handler, log) = RequestWorld(afterHandler: w =>
        {
            // A request whose only other component is one ServeHandler does not match, so nothing
            // ever destroys it.
            if (w.Pass.Frame is 1 or 4)
                w.Entities.Request().AddStorageZoneItemRemovedEvent(w.Pass.Frame, ItemTypeId.None, default);
        });
        world.Pass.RunFrame();
        // The orphan was made after this pass's marking, so it is not stale yet and draws no
        // report.
        Assert.Empty(log);

        world.Pass.RunFrame();
        var orphan = Assert.Single(world.Game.GetGroup(GameMatcher.StaleRequest).GetEntities());
        var line = Assert.Single(log);
        Assert.Equal(LogType.Error, line.Type);
        Assert.Equal(
            $"[OrphanRequestDetectionSystem] Request entity {orphan} survived a full frame without being destroyed. " +
            "Ensure the handler extends RequestHandlerSystem or destroys the request manually.",
            line.Condition);

        // Passes 3, 4 and 5 report the first again; pass 5 reports the second too (it was made in pass 4).
        world.Pass.RunFrames(3);
        // The first orphan gives one line in each of passes 2 to 5 and the second gives one in
        // pass 5, five in all.
        Assert.Equal(5, log.Count);
        Assert.All(log, l => Assert.Contains("survived a full frame", l.Condition));
        Assert.Equal(2, Requests(world).count);
        Assert.Equal(0, handler.Calls);

        // Once destroyed, a request is reported no more.
        foreach (var request in Requests(world).GetEntities())
            request.Destroy();
        world.Pass.RunFrames(2);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void ARequestMadeBeforeThePassIsReportedInThatPass()
    {
        var (world, _, log) = RequestWorld();
        // Physics work precedes the marking step, so staleness depends on existing when the pass
        // starts, not on having lived through a whole frame.
        world.Pass.FixedStep = () =>
        {
            if (world.Pass.Frame == 1)
                world.Entities.Request().AddStorageZoneItemRemovedEvent(1, ItemTypeId.None, default);
        };
        world.Pass.RunFrame();
        Assert.Single(log);
    }

    [Fact]
    public void GameEntitiesCarryingARequestComponentFallOutsideTheRules()
    {
        var (world, _, log) = RequestWorld();
        // Created through Game(), the entity lacks the Request flag, and the marking system passes
        // over it despite its request component.
        var initialisation = world.Entities.Game().AddServeAtReceptionRequest(1);
        var markOnly = new MarkStaleRequestsSystem(world.Game);
        markOnly.Execute();
        Assert.False(initialisation.isStaleRequest);
        Assert.Empty(log);
    }

    private sealed class CountingQuery(List<string> calls, string name) : IReactiveQuery
    {
        public void ReactToChanges() => calls.Add(name);
    }

    [Fact]
    public void ReactiveQueriesAreNotifiedOncePerPassInBindingOrder()
    {
        var calls = new List<string>();
        var system = new NotifyQueryChangesSystem([new CountingQuery(calls, "quests"), new CountingQuery(calls, "inventory")]);
        system.Execute();
        system.Execute();
        // Two passes give two complete rounds, each in the order in which the queries were handed
        // over.
        Assert.Equal(["quests", "inventory", "quests", "inventory"], calls);
    }
}
