/*
 * Checks that entity indices stay in step with the groups they are built on, for unique keys,
 * shared keys and several keys per entity. The helpers register an index on the shared context or
 * create an entity with one component, and the tests then look entities up after adding,
 * replacing, removing and destroying. Because an index learns of changes through its group's
 * events, several tests turn on when those events arrive and what happens if a handler throws. The
 * last test covers the context's registry of indices by name.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public class EntityIndexTests
{
    private readonly Context<TestEntity> context = Test.CreateContext();

    /// <summary>
    /// Takes the key from the component passed to the callback, not from the entity, so that it can
    /// still be read when the component is being removed. Registering under "Id" means a second
    /// call in the same test would throw.
    /// </summary>
    private PrimaryEntityIndex<TestEntity, int> IdIndex()
    {
        var index = new PrimaryEntityIndex<TestEntity, int>("Id", context.GetGroup(Test.AllOf(Test.Id)), (_, c) => ((Id)c).Value);
        context.AddEntityIndex(index);
        return index;
    }

    /// <summary>
    /// Without a comparer, keys are compared by exact text, so "camp" and "Camp" are separate; pass
    /// one to change that.
    /// </summary>
    private EntityIndex<TestEntity, string> LabelIndex(IEqualityComparer<string>? comparer = null)
    {
        var index = new EntityIndex<TestEntity, string>("Label", context.GetGroup(Test.AllOf(Test.Label)), (_, c) => ((Label)c).Value!, comparer);
        context.AddEntityIndex(index);
        return index;
    }

    private TestEntity WithId(int id)
    {
        var entity = context.CreateEntity();
        // The id is set before the component is added, because the index reads the key during the
        // add and does not notice later writes to the field.
        entity.AddComponent(Test.Id, new Id { Value = id });
        return entity;
    }

    private TestEntity WithLabel(string? label)
    {
        var entity = context.CreateEntity();
        entity.AddComponent(Test.Label, new Label { Value = label });
        return entity;
    }

    [Fact]
    public void Primary_index_finds_by_key_as_soon_as_the_add_returns_and_forgets_destroyed_entities()
    {
        var index = IdIndex();
        var seven = WithId(7);

        Assert.Same(seven, index.GetEntity(7));
        Assert.Null(index.GetEntity(8));
        seven.Destroy();
        Assert.Null(index.GetEntity(7));
        Assert.Same(index, context.GetEntityIndex("Id"));
    }

    /// <summary>
    /// Adds a component from inside another group's handler, so one change is nested in another.
    /// The index must be up to date when the inner add returns, not only when the outer one does.
    /// </summary>
    [Fact]
    public void An_id_added_inside_another_groups_event_handler_is_found_as_soon_as_that_add_returns()
    {
        var index = IdIndex();
        TestEntity? foundInside = null;
        var spawned = new List<TestEntity>();
        // A handler of the Position group hands out an id and looks the entity up by it straight away.
        context.GetGroup(Test.AllOf(Test.Position)).OnEntityAdded += (_, entity, _, _) =>
        {
            entity.AddComponent(Test.Id, new Id { Value = 40 + spawned.Count });
            // The count is still 0 here because the entity is added to the list afterwards, so
            // both lines use id 40.
            foundInside = index.GetEntity(40 + spawned.Count);
            spawned.Add(entity);
        };
        // A second listener of the Id group sees the index already holding the entity when its event comes.
        TestEntity? seenByIdGroup = null;
        context.GetGroup(Test.AllOf(Test.Id)).OnEntityAdded += (_, entity, _, component) => seenByIdGroup = index.GetEntity(((Id)component).Value);

        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, new Position());

        Assert.Same(entity, foundInside);
        Assert.Same(entity, seenByIdGroup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handler_that_throws_does_not_cost_other_groups_their_events(bool duplicateKey)
    {
        // Only the side effect matters: with the index in place and id 7 taken below, the
        // handler's own id 7 becomes a duplicate.
        IdIndex();
        WithId(7);
        var labels = new List<TestEntity>();
        context.GetGroup(Test.AllOf(Test.Position)).OnEntityAdded += (_, entity, _, _) =>
        {
            if (duplicateKey)
                entity.AddComponent(Test.Id, new Id { Value = 7 });
            else
                throw new InvalidOperationException("the handler failed");
        };
        // This group needs both components. The entity already has its Label when Position is
        // added, so that single add brings it into this group and into the one whose handler
        // throws.
        context.GetGroup(Test.AllOf(Test.Position, Test.Label)).OnEntityAdded += (_, entity, _, _) => labels.Add(entity);
        var other = context.CreateEntity();
        other.AddComponent(Test.Label, new Label { Value = "stove" });

        // The exception must still reach the caller, but only after the other group has had its
        // event; the next two assertions check both halves.
        var failure = Record.Exception(() => other.AddComponent(Test.Position, new Position()));

        Assert.IsType(duplicateKey ? typeof(EntityIndexException) : typeof(InvalidOperationException), failure);
        Assert.Equal([other], labels);
        // and the next change is not handed events left over from this one
        var third = context.CreateEntity();
        // With only a Label this entity does not enter the two-component group, so a second entry
        // in the list could only be a leftover event.
        third.AddComponent(Test.Label, new Label { Value = "fire" });
        Assert.Equal([other], labels);
    }

    [Fact]
    public void Primary_duplicate_fails_with_the_key_and_the_hint_and_keeps_the_first()
    {
        var index = IdIndex();
        var first = WithId(7);
        var second = context.CreateEntity();

        var failure = Assert.Throws<EntityIndexException>(() => second.AddComponent(Test.Id, new Id { Value = 7 }));

        Assert.Equal("Entity for key '7' already exists!\nOnly one entity for a primary key is allowed.", failure.Message);
        Assert.Equal("Only one entity for a primary key is allowed.", failure.hint);
        Assert.Same(first, index.GetEntity(7));

        // The second entity failed to enter the index but shares key 7, so its destruction must
        // not evict the first.
        second.Destroy();
        Assert.Same(first, index.GetEntity(7));
    }

    [Fact]
    public void Null_text_keys_are_filed_nowhere()
    {
        var primary = new PrimaryEntityIndex<TestEntity, string>("Name", context.GetGroup(Test.AllOf(Test.Label)), (_, c) => ((Label)c).Value!);
        var labels = LabelIndex();
        var unnamed = WithLabel(null);
        // A second null would be a duplicate key if nulls were filed, and the primary index would
        // throw here.
        WithLabel(null);

        Assert.Null(primary.GetEntity(null!));
        Assert.Empty(labels.GetEntities(null!));
        // Removal meets the null key as well, and must pass over it without failing.
        unnamed.Destroy();
        Assert.Equal(0, primary.count);
    }

    [Fact]
    public void Non_unique_index_hands_out_a_live_view_that_stays_in_the_index()
    {
        var index = LabelIndex();
        // Asking for an unknown key returns an empty set, and that same set is later filled, so a
        // caller can fetch it once and keep it.
        var view = index.GetEntities("camp");
        Assert.Empty(view);

        var a = WithLabel("camp");
        var b = WithLabel("camp");
        WithLabel("Camp");

        Assert.Same(view, index.GetEntities("camp"));
        Assert.Equal(2, view.Count);
        Assert.True(view.Contains(a) && view.Contains(b));
        Assert.Single(index.GetEntities("Camp"));

        a.Destroy();
        b.RemoveComponent(Test.Label);
        Assert.Empty(view);
        // The emptied set stays in the index. If it were dropped and made anew, views held by
        // callers would stop following the key.
        Assert.Same(view, index.GetEntities("camp"));

        b.AddComponent(Test.Label, new Label { Value = "lake" });
        Assert.Empty(view);
        Assert.Equal([b], index.GetEntities("lake"));
    }

    [Fact]
    public void Keys_on_removal_come_from_the_removed_component_and_replace_refiles()
    {
        var index = LabelIndex();
        var entity = WithLabel("old");

        // The index must take the entity out under the old component's key and file it under the
        // new one's, which works only if the event carries both components.
        entity.ReplaceComponent(Test.Label, new Label { Value = "new" });
        Assert.Empty(index.GetEntities("old"));
        Assert.Equal([entity], index.GetEntities("new"));

        // An in-place write is invisible to the index; removal still takes the entity from the key it now reads.
        ((Label)entity.GetComponent(Test.Label)).Value = "silent";
        entity.RemoveComponent(Test.Label);
        // The removal looked under "silent", so the entry under "new" stays behind. Change a key
        // with ReplaceComponent, not by writing to the component.
        Assert.Equal([entity], index.GetEntities("new"));
    }

    [Fact]
    public void New_indices_index_existing_members_and_custom_comparers_apply()
    {
        var a = WithLabel("Camp");
        var b = WithLabel("camp");

        // The index is made after both entities, so it has to read the members its group already
        // holds.
        var index = LabelIndex(StringComparer.OrdinalIgnoreCase);

        Assert.Equal(2, index.GetEntities("CAMP").Count);
        Assert.True(index.GetEntities("camp").SetEquals([a, b]));
    }

    [Fact]
    public void Multi_key_index_files_an_entity_under_every_key()
    {
        // Here the callback returns an array of keys, so "red fox" is filed once under "red" and
        // once under "fox".
        var index = new EntityIndex<TestEntity, string>("Words", context.GetGroup(Test.AllOf(Test.Label)), (_, c) => ((Label)c).Value!.Split(' '));
        var entity = WithLabel("red fox");

        Assert.Equal([entity], index.GetEntities("red"));
        Assert.Equal([entity], index.GetEntities("fox"));
        entity.Destroy();
        Assert.Empty(index.GetEntities("fox"));
    }

    [Fact]
    public void Registry_refuses_duplicates_and_unknown_names()
    {
        var index = IdIndex();

        var duplicate = Assert.Throws<ContextEntityIndexDoesAlreadyExistException>(() => context.AddEntityIndex(index));
        Assert.Equal("Cannot add EntityIndex 'Id' to context 'Test'!\nAn EntityIndex with this name has already been added.", duplicate.Message);
        Assert.Throws<ContextEntityIndexDoesNotExistException>(() => context.GetEntityIndex("Guid"));
        Assert.True(context.HasEntityIndex("Id"));

        context.RemoveEntityIndex("Id");

        Assert.False(context.HasEntityIndex("Id"));
        WithId(3);
        // Removing the index from the registry also stops it following its group: an entity added
        // afterwards is not found, even through a reference kept from before.
        Assert.Null(index.GetEntity(3));
        Assert.Throws<ContextEntityIndexDoesNotExistException>(() => context.RemoveEntityIndex("Id"));
    }
}
