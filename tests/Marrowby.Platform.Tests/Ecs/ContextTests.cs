/*
 * Exercises the life of a context from outside: creating and numbering entities, listing them,
 * destroying them all, resetting, and running with no components at all. Most tests use the
 * five-component context from Test.CreateContext, and those that need another size or start number
 * build their own. Groups and an index are attached before entities exist, so the assertions also
 * show that they follow the context as it changes.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public class ContextTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so entities, groups and pools never
    /// leak from one test into another.
    /// </summary>
    private readonly Context<TestEntity> context = Test.CreateContext();

    [Fact]
    public void A_description_of_the_wrong_size_is_refused()
    {
        // One name and one type are described while the context below is told to hold two
        // components, and that mismatch must throw.
        var info = new ContextInfo("Broken", ["A"], [typeof(Dead)]);
        Assert.Throws<ContextInfoException>(() => new Context<TestEntity>(2, 0, info, e => new SafeAERC(e), () => new TestEntity()));
    }

    [Fact]
    public void Creation_reports_numbers_and_keeps_the_description_by_reference()
    {
        // The second argument is the first creation index, so the two entities made below get 10
        // and 11.
        var numbered = new Context<TestEntity>(Test.Total, 10, new ContextInfo("Test", Test.Names, Test.Types), e => new SafeAERC(e), () => new TestEntity());
        var created = new List<IEntity>();
        numbered.OnEntityCreated += (_, e) => created.Add(e);

        var a = numbered.CreateEntity();
        var b = numbered.CreateEntity();

        Assert.Equal([10, 11], new[] { a.creationIndex, b.creationIndex });
        Assert.Equal([a, b], created);
        Assert.Same(Test.Names, a.contextInfo.componentNames);
        Assert.Same(Test.Types, numbered.contextInfo.componentTypes);
        Assert.Equal("Test", numbered.name);
        numbered.ResetCreationIndex();
        // Destroying b after the reset puts it up for reuse, and the next creation gets number 10
        // although a is still alive with 10. Creation indices are therefore not unique across a
        // reset.
        b.Destroy();
        Assert.Equal(10, numbered.CreateEntity().creationIndex);
    }

    [Fact]
    public void Entity_snapshots_are_cached_until_the_set_changes()
    {
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        var snapshot = context.GetEntities();

        Assert.Equal([a, b], snapshot);
        Assert.Same(snapshot, context.GetEntities());
        Assert.True(context.HasEntity(a));
        // The foreign entity also has creation index 0, like a, so membership cannot rest on the
        // number alone.
        Assert.False(context.HasEntity(Test.CreateContext().CreateEntity()));

        a.Destroy();
        Assert.Equal([b], context.GetEntities());
        // The array handed out earlier still holds both entities: a change leads to a new array
        // and leaves the old one as it was.
        Assert.Equal([a, b], snapshot);
        Assert.False(context.HasEntity(a));
    }

    [Fact]
    public void Destroying_everything_empties_the_context_groups_and_indices_and_reports_in_order()
    {
        var group = context.GetGroup(Test.AllOf(Test.Position));
        var index = new PrimaryEntityIndex<TestEntity, int>("Id", context.GetGroup(Test.AllOf(Test.Id)), (_, c) => ((Id)c).Value);
        var log = new List<string>();
        // The length logged here is 2 because this event comes while both components are still
        // attached; a handler can still read them.
        context.OnEntityWillBeDestroyed += (_, e) => log.Add("will " + e.creationIndex + " " + e.GetComponents().Length);
        // By this event the entity is already disabled, hence the "False" in the expected log.
        context.OnEntityDestroyed += (_, e) => log.Add("destroyed " + e.creationIndex + " " + e.isEnabled);
        for (var i = 0; i < 3; i++)
        {
            var e = context.CreateEntity();
            e.AddComponent(Test.Position, new Position());
            e.AddComponent(Test.Id, new Id { Value = i });
        }

        context.DestroyAllEntities();

        Assert.Equal(0, context.count);
        Assert.Equal(0, group.count);
        Assert.Null(index.GetEntity(1));
        Assert.Equal(3, context.reusableEntitiesCount);
        // Each entity goes through both events before the next one starts, in order of creation.
        Assert.Equal(["will 0 2", "destroyed 0 False", "will 1 2", "destroyed 1 False", "will 2 2", "destroyed 2 False"], log);
        // The three destroyed entities each gave their Position back to the pool, where it stays
        // until the pool is cleared.
        Assert.Equal(3, context.GetComponentPool(Test.Position).Count);
        context.ClearComponentPool(Test.Position);
        Assert.Empty(context.GetComponentPool(Test.Position));
    }

    [Fact]
    public void Reset_empties_and_renumbers_but_keeps_groups()
    {
        var group = context.GetGroup(Test.AllOf(Test.Dead));
        context.CreateEntity();
        context.CreateEntity().AddComponent(Test.Dead, new Dead());

        context.Reset();
        var fresh = context.CreateEntity();
        fresh.AddComponent(Test.Dead, new Dead());

        Assert.Equal(0, fresh.creationIndex);
        // A group obtained before the reset remains the one returned for the same matcher, and it
        // picks up the new entity, so callers may hold on to it.
        Assert.Same(group, context.GetGroup(Test.AllOf(Test.Dead)));
        Assert.Equal([fresh], group.GetEntities());
        context.ClearComponentPools();
        Assert.Empty(context.GetComponentPool(Test.Dead));
    }

    [Fact]
    public void An_empty_context_works_like_any_other()
    {
        // With a total of zero the names and types must be empty as well, or the size check would
        // refuse the description.
        var empty = new Context<TestEntity>(0, 0, new ContextInfo("Shop", [], []), e => new SafeAERC(e), () => new TestEntity());
        empty.CreateEntity();
        empty.Reset();
        Assert.Equal(0, empty.count);
        Assert.Equal(0, empty.GetGroup(Matcher<TestEntity>.AllOf(Array.Empty<int>())).count);
    }
}
