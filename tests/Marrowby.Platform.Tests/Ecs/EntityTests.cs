/*
 * Pins down how an entity behaves on its own and with its context: component changes and their
 * events, error texts, pooling, destruction, reuse and owner counting. A destroyed entity gives
 * its components to the pools of their slots and becomes available again once its last owner lets
 * go, so the same object can come back from CreateEntity. Many assertions therefore compare
 * references rather than values. The final test runs a long pseudo-random sequence against a
 * dictionary that serves as the model.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public class EntityTests
{
    private readonly Context<TestEntity> context = Test.CreateContext();

    [Theory]
    [InlineData("get", "Cannot get component 'Velocity' from Entity_0(Position)!\nEntity does not have a component at index 1!\nYou should check if an entity has the component before getting it.")]
    [InlineData("remove", "Cannot remove component 'Velocity' from Entity_0(Position)!\nEntity does not have a component at index 1!\nYou should check if an entity has the component before removing it.")]
    [InlineData("add", "Cannot add component 'Position' to Entity_0(Position)!\nEntity already has a component at index 0!\nYou should check if an entity already has the component before adding it or use entity.ReplaceComponent().")]
    public void Misuse_fails_with_the_three_line_text(string operation, string expected)
    {
        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, new Position());

        // Assert.Throws accepts only the exact exception type, so each arm checks the type and the
        // text is compared once below.
        EcsException failure = operation switch
        {
            "get" => Assert.Throws<EntityDoesNotHaveComponentException>(() => entity.GetComponent(Test.Velocity)),
            "remove" => Assert.Throws<EntityDoesNotHaveComponentException>(() => entity.RemoveComponent(Test.Velocity)),
            _ => Assert.Throws<EntityAlreadyHasComponentException>(() => entity.AddComponent(Test.Position, new Position())),
        };

        Assert.Equal(expected, failure.Message);
    }

    [Theory]
    [InlineData("add", "Cannot add component 'Position' to Entity_0()!")]
    [InlineData("remove", "Cannot remove component 'Position' from Entity_0()!")]
    [InlineData("replace", "Cannot replace component 'Position' on Entity_0()!")]
    public void Changing_a_destroyed_entity_fails_as_not_enabled(string operation, string firstLine)
    {
        var entity = context.CreateEntity();
        entity.Destroy();

        var failure = Assert.Throws<EntityIsNotEnabledException>(() =>
        {
            switch (operation)
            {
                case "add": entity.AddComponent(Test.Position, new Position()); break;
                case "remove": entity.RemoveComponent(Test.Position); break;
                default: entity.ReplaceComponent(Test.Position, new Position()); break;
            }
        });

        // The brackets after Entity_0 are empty because destruction has already removed the
        // components by the time the text is built.
        Assert.Equal(firstLine + "\nEntity is not enabled!\nThe entity has already been destroyed. You cannot modify destroyed entities.", failure.Message);
        Assert.False(entity.HasComponent(Test.Position));
    }

    [Fact]
    public void Replace_adds_swaps_keeps_and_removes()
    {
        var entity = context.CreateEntity();
        var log = new List<string>();
        // The components do not override GetHashCode, so the number stands for the instance and
        // lets the log tell first from second.
        entity.OnComponentAdded += (_, i, c) => log.Add($"added {i} {c.GetHashCode()}");
        entity.OnComponentReplaced += (_, i, p, n) => log.Add($"replaced {i} {p.GetHashCode()}->{n.GetHashCode()}");
        entity.OnComponentRemoved += (_, i, c) => log.Add($"removed {i} {c.GetHashCode()}");
        var first = new Position();
        var second = new Position();
        // This is the live pool, not a copy, so the assertions below see components arrive in it.
        var pool = entity.GetComponentPool(Test.Position);

        entity.ReplaceComponent(Test.Position, first);
        entity.ReplaceComponent(Test.Position, second);
        // Swapping in another instance sends the previous one to the pool.
        Assert.Same(first, Assert.Single(pool));
        // Replacing a component with itself still raises the event, so listeners can be told of an
        // in-place change, but the instance must not be pooled while it is in use.
        entity.ReplaceComponent(Test.Position, second);
        Assert.Single(pool);
        entity.ReplaceComponent(Test.Position, null);
        // Null removes the component the first time; with nothing left to remove the second call
        // does nothing, which is why the log has a single "removed" line.
        entity.ReplaceComponent(Test.Position, null);

        Assert.Equal(
        [
            $"added 0 {first.GetHashCode()}",
            $"replaced 0 {first.GetHashCode()}->{second.GetHashCode()}",
            $"replaced 0 {second.GetHashCode()}->{second.GetHashCode()}",
            $"removed 0 {second.GetHashCode()}",
        ], log);
        // The pool lists its newest entry first: second was removed last, so it precedes first.
        Assert.Equal([second, first], pool.ToArray());
    }

    [Fact]
    public void Pools_are_per_index_and_last_in_first_out()
    {
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        var first = new Position();
        var second = new Position();
        a.AddComponent(Test.Position, first);
        b.AddComponent(Test.Position, second);
        a.RemoveComponent(Test.Position);
        b.RemoveComponent(Test.Position);

        // The pool belongs to the context, so a receives the instance that b gave back.
        Assert.Same(second, a.CreateComponent<Position>(Test.Position));
        Assert.Same(first, b.CreateComponent(Test.Position, typeof(Position)));
        // Both pooled instances have been taken by now, so a new one has to be made.
        Assert.NotSame(first, a.CreateComponent<Position>(Test.Position));
        Assert.Same(context.componentPools[Test.Position], a.GetComponentPool(Test.Position));
    }

    [Fact]
    public void A_shared_flag_instance_goes_back_only_to_its_own_pool()
    {
        var shared = new Dead();
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        a.AddComponent(Test.Dead, shared);
        b.AddComponent(Test.Dead, shared);
        Assert.Same(a.GetComponent(Test.Dead), b.GetComponent(Test.Dead));

        a.RemoveComponent(Test.Dead);
        b.Destroy();

        // One object held by two entities is returned twice, so it sits in the pool twice. Two
        // later calls to CreateComponent for this slot could hand out the same object, which
        // matters little for Dead because it has no fields.
        Assert.Equal([shared, shared], context.GetComponentPool(Test.Dead).ToArray());
        Assert.Empty(context.GetComponentPool(Test.Position));
        Assert.IsType<Position>(a.CreateComponent<Position>(Test.Position));
    }

    [Fact]
    public void Components_and_indices_come_in_index_order()
    {
        var entity = context.CreateEntity();
        var label = new Label();
        var position = new Position();
        // Label, slot 3, goes in before Position, slot 0, so that the order of adding differs from
        // the order of slots expected below.
        entity.AddComponent(Test.Label, label);
        entity.AddComponent(Test.Position, position);

        Assert.Equal([position, label], entity.GetComponents());
        Assert.Equal([Test.Position, Test.Label], entity.GetComponentIndices());
        Assert.True(entity.HasComponents([Test.Position, Test.Label]));
        // One missing index is enough to fail HasComponents, whereas HasAnyComponent below needs
        // only one that is present.
        Assert.False(entity.HasComponents([Test.Position, Test.Velocity]));
        Assert.True(entity.HasAnyComponent([Test.Velocity, Test.Label]));
        Assert.Equal("Entity_0(Position, Label)", entity.ToString());

        entity.RemoveAllComponents();
        Assert.Empty(entity.GetComponents());
    }

    [Fact]
    public void Destroy_removes_through_the_normal_path_then_disables_and_drops_handlers()
    {
        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, new Position());
        entity.AddComponent(Test.Dead, new Dead());
        var removed = new List<int>();
        entity.OnComponentRemoved += (_, i, _) => removed.Add(i);
        var group = context.GetGroup(Test.AllOf(Test.Position));

        entity.Destroy();

        // Handlers are still attached while the components go, and they hear of them in slot
        // order: 0, then 2.
        Assert.Equal([Test.Position, Test.Dead], removed);
        Assert.False(entity.isEnabled);
        Assert.Equal(0, group.count);
        Assert.Equal(0, context.count);
        Assert.Equal(1, context.reusableEntitiesCount);
        // A second Destroy is an error and not a silent no-op, so callers must know that the
        // entity is still enabled.
        Assert.Throws<EntityIsNotEnabledException>(entity.Destroy);

        var reused = context.CreateEntity();
        Assert.Same(entity, reused);
        reused.AddComponent(Test.Position, new Position());
        Assert.Equal([Test.Position, Test.Dead], removed);
    }

    [Fact]
    public void A_reused_entity_keeps_its_instance_fields_and_gets_a_new_creation_index()
    {
        var entity = context.CreateEntity();
        entity.survivesReuse = 42;
        entity.Destroy();

        var reused = context.CreateEntity();

        Assert.Same(entity, reused);
        // Reuse resets what the entity itself manages, not fields added by a subclass; a subclass
        // with state has to clear it itself.
        Assert.Equal(42, reused.survivesReuse);
        // The first life had index 0 and the counter moved on, so a stored index can tell the two
        // lives of one object apart.
        Assert.Equal(1, reused.creationIndex);
        Assert.True(reused.isEnabled);
        Assert.IsType<SafeAERC>(reused.aerc);
    }

    [Fact]
    public void The_context_counts_as_an_owner_like_any_other()
    {
        var entity = context.CreateEntity();
        var aerc = (SafeAERC)entity.aerc;
        // The single count is the context's own, taken at creation, so a live entity that nobody
        // else holds is at 1 and not 0.
        Assert.Equal(1, entity.retainCount);
        Assert.Contains(context, aerc.owners);
        Assert.Throws<EntityIsAlreadyRetainedByOwnerException>(() => entity.Retain(context));

        var other = new object();
        entity.Retain(other);
        Assert.Equal(2, entity.retainCount);
        // Owners are compared by reference, so two owners that are equal but distinct objects
        // count separately.
        Assert.Equal(new HashSet<object>([context, other], ReferenceEqualityComparer.Instance), aerc.owners);
        entity.Release(other);
        Assert.Throws<EntityIsNotRetainedByOwnerException>(() => entity.Release(other));

        // Taking the context's share away from a live entity is caught when the count reaches zero.
        Assert.Throws<EntityIsNotDestroyedException>(() => entity.Release(context));
    }

    [Fact]
    public void Retain_and_release_track_owners()
    {
        var entity = context.CreateEntity();
        var owner = new object();
        entity.Retain(owner);
        Assert.Equal(2, entity.retainCount);
        Assert.Contains(owner, ((SafeAERC)entity.aerc).owners);

        Assert.Throws<EntityIsAlreadyRetainedByOwnerException>(() => entity.Retain(owner));
        Assert.Throws<EntityIsNotRetainedByOwnerException>(() => entity.Release(new object()));

        entity.Destroy();
        // The context has let go but owner has not, so the entity waits as retained and must not
        // be handed out again.
        Assert.Equal(1, context.retainedEntitiesCount);
        Assert.Equal(0, context.reusableEntitiesCount);
        Assert.NotSame(entity, context.CreateEntity());

        // The last release, not Destroy, makes the entity reusable. An owner that forgets to
        // release keeps it out of circulation.
        entity.Release(owner);
        Assert.Equal(0, context.retainedEntitiesCount);
        Assert.Same(entity, context.CreateEntity());
    }

    [Fact]
    public void Unsafe_counting_only_counts()
    {
        var aerc = new UnsafeAERC();
        // The same owner may retain twice here, where SafeAERC would throw: two retains less one
        // release leave 1.
        aerc.Retain(this);
        aerc.Retain(this);
        aerc.Release(this);
        Assert.Equal(1, aerc.retainCount);
    }

    [Fact]
    public void Slots_across_all_mask_words_keep_their_own_components()
    {
        var names = Enumerable.Range(0, 656).Select(i => "C" + i).ToArray();
        // The type array is filled with nulls; it has the right length, and that is enough to
        // construct the context and run this test.
        var big = new Context<TestEntity>(656, 0, new ContextInfo("Big", names, new Type[656]), e => new SafeAERC(e), () => new TestEntity());
        var entity = big.CreateEntity();
        // A fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(3);
        var held = new Dictionary<int, IComponent>();
        for (var step = 0; step < 2000; step++)
        {
            var index = random.Next(656);
            // Remove returns true only if the slot was held, so each step toggles one slot: a held
            // one is removed, an empty one is filled.
            if (held.Remove(index))
            {
                entity.RemoveComponent(index);
            }
            else
            {
                held[index] = new Dead();
                entity.AddComponent(index, held[index]);
            }

            // Now and then, at steps 0, 97, 194 and so on, a held slot gets a new instance, so
            // replacement is mixed in with adding and removing.
            if (step % 97 == 0)
            {
                var replacement = new Dead();
                // Slot 0 is valid, so -1 marks that nothing is held.
                var some = held.Keys.FirstOrDefault(-1);
                if (some >= 0)
                {
                    entity.ReplaceComponent(some, replacement);
                    held[some] = replacement;
                }
            }
        }

        // A dictionary promises no order, while the entity reports its slots in ascending order,
        // so the keys are sorted before comparing.
        var expected = held.Keys.Order().ToArray();
        Assert.Equal(expected, entity.GetComponentIndices());
        Assert.Equal(expected.Select(i => held[i]), entity.GetComponents());
        for (var i = 0; i < 656; i++)
        {
            // Empty slots are checked too, so a component that turns up in the wrong slot is
            // caught.
            Assert.Equal(held.ContainsKey(i), entity.HasComponent(i));
            if (held.TryGetValue(i, out var component))
                Assert.Same(component, entity.GetComponent(i));
        }

        entity.Destroy();
        var reused = big.CreateEntity();
        Assert.Empty(reused.GetComponents());
        // 655 is the last slot, so this shows that the reused entity was cleared right to the end
        // of its range.
        Assert.False(reused.HasComponent(655));
    }
}
