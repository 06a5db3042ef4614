/*
 * Tests how scene entities placed in a world become game entities when the request-driven system
 * runs. Place gives a hand-built view its context and id source, after which a request waits in
 * the context's InitializeSceneEntityRequest group. InitializeSceneEntitiesByRequestSystem then
 * builds the waiting entities, lets them resolve references to one another and removes their
 * requests. Partnered exposes both phases: its hook fires during building, and its lookup succeeds
 * only once the partner has an entity and an id.
 */
using Code.Infrastructure.EntityComponentSystem;
using Code.Infrastructure.EntityComponentSystem.SceneEntities;
using Code.Infrastructure.EntityComponentSystem.SceneEntities.Systems;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.SceneEntities;

public class SceneEntityBatchTests
{
    private sealed class Counter : IIdentifierService
    {
        private int last;

        /// <summary>
        /// Increments before returning, so the first id of a fresh counter is 1 and 0 is never
        /// handed out.
        /// </summary>
        public int Next() => ++last;

        public int GetLastUsedId() => last;

        public void SetLastUsedId(int id) => last = id;

        /// <summary>
        /// Only ever moves the counter up: with last at 5, a restored id of 3 leaves it at 5, so
        /// the next id is still 6.
        /// </summary>
        public void RaiseToRestoredId(int largestRestoredId) => last = Math.Max(last, largestRestoredId);
    }

    /// <summary>Finds its partner's entity by id when resolving references; may inject a newcomer while initialising.</summary>
    private sealed class Partnered : SceneGameEntityView
    {
        public Partnered? partner;
        public GameEntity? found;
        public Action? duringInitialize;

        protected override GameEntity BuildEntity()
        {
            // The hook runs before this view's entity exists, so whatever it places joins while
            // the batch is still being worked through.
            duringInitialize?.Invoke();
            return Game.CreateEntity();
        }

        /// <summary>
        /// Goes through the context by id instead of reading partner.Entity, so the result proves
        /// that the partner was registered with its id by then.
        /// </summary>
        public override void ResolveReferences() => found = partner is null ? null : Game.GetEntityWithId(partner.Id());
    }

    private static (EngineLoop Loop, Contexts Contexts, Counter Ids) World()
    {
        var loop = new EngineLoop(new TestClock());
        loop.Log.ConsoleOutput = false;
        return (loop, new Contexts(), new Counter());
    }

    private static Partnered Place(Contexts contexts, Counter ids, string name, string guid)
    {
        var so = new SceneObject(name);
        var view = so.AddComponent<EntityView>();
        var entity = so.AddComponent<Partnered>();
        entity.entityView = view;
        // The field is private to SceneEntity, and reflection does not return a base type's
        // private fields, so the lookup names SceneEntity and not Partnered. Renaming the field
        // makes GetField return null and breaks every test that uses Place.
        typeof(SceneEntity).GetField("sceneEntityGuid", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(entity, guid);
        entity.Construct(contexts.game);
        entity.Construct(ids);
        return entity;
    }

    [Fact]
    public void A_batch_is_built_before_any_member_resolves_and_its_requests_are_dropped()
    {
        var (_, contexts, ids) = World();
        // B is placed before the partner it points to, so resolving each entity straight after
        // building it would leave b.found without A.
        var b = Place(contexts, ids, "B", "guid-b");
        var a = Place(contexts, ids, "A", "guid-a");
        b.partner = a;

        new InitializeSceneEntitiesByRequestSystem(contexts.game).Initialize();

        Assert.Same(a.Entity, b.found);
        // Ids follow the order of placing: B took 1 and A took 2.
        Assert.Equal((2, "A", "guid-a"), (a.Entity!.Id, a.Entity.Name, a.Entity.SceneEntityGuid));
        Assert.Same(a.GetComponent<EntityView>(), a.Entity.View);
        Assert.Same(a.Transform, a.Entity.Transform);
        Assert.Empty(contexts.game.GetGroup(GameMatcher.InitializeSceneEntityRequest).GetEntities());
    }

    [Fact]
    public void A_scene_entity_injected_during_a_batch_waits_for_the_next_run_and_is_initialised_then()
    {
        var (_, contexts, ids) = World();
        Partnered? late = null;
        var first = Place(contexts, ids, "First", "guid-1");
        first.duringInitialize = () => late = Place(contexts, ids, "Late", "guid-2");
        var system = new InitializeSceneEntitiesByRequestSystem(contexts.game);

        system.Initialize();
        Assert.NotNull(late);
        // The newcomer keeps its request but gets no entity, since the running batch does not take
        // it in.
        Assert.Null(late!.Entity);
        Assert.Single(contexts.game.GetGroup(GameMatcher.InitializeSceneEntityRequest).GetEntities());

        system.Execute();
        Assert.NotNull(late.Entity);
        Assert.Equal(2, late.Id());
        Assert.Empty(contexts.game.GetGroup(GameMatcher.InitializeSceneEntityRequest).GetEntities());
    }

    [Fact]
    public void A_scene_entity_without_its_view_logs_and_stays_bare()
    {
        var (loop, contexts, ids) = World();
        var messages = new List<string>();
        loop.Log.logMessageReceivedThreaded += (m, _, _) => messages.Add(m);
        var so = new SceneObject("Lonely");
        var entity = so.AddComponent<DefaultSceneGameEntityView>();
        entity.Construct(contexts.game);
        entity.Construct(ids);

        new InitializeSceneEntitiesByRequestSystem(contexts.game).Initialize();

        Assert.Contains("EntityView is not assigned for Lonely", messages);
        // The entity is created but never receives an id component, and Id() reports 0 for it.
        Assert.Equal(0, entity.Id());
        Assert.False(entity.Entity!.hasId);
    }
}
