/*
 * Exercises the places where the context can take a shorter path and checks that the visible
 * result stays the same. Some tests change entities before a group exists or at an index no group
 * names; others give components back before anybody asks for the pool, or file integer keys that
 * are far apart. The order of calls is therefore the point of most tests: asking for a group or a
 * pool earlier would remove the case being tested.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

/// <summary>
/// Changes at indices no group names are not reported to the context, components go back to the context's own
/// spares until the pool stacks are asked for, and integer primary keys sit in an array: none of it may change what
/// groups, handlers, pools and indices see.
/// </summary>
public class QuietChangeTests
{
    private readonly Context<TestEntity> context = Test.CreateContext();

    [Fact]
    public void A_group_made_after_changes_nobody_watched_holds_the_right_members_and_hears_later_changes()
    {
        // Created first, so it is entity 0 in the log below, and the next one is entity 1.
        var moving = context.CreateEntity();
        moving.AddComponent(Test.Position, new Position());
        moving.AddComponent(Test.Velocity, new Velocity());
        var still = context.CreateEntity();
        still.AddComponent(Test.Position, new Position());
        still.AddComponent(Test.Velocity, new Velocity());
        // Leaves this entity with Position only. The group created next must judge it by its
        // present components, not by having once had both.
        still.RemoveComponent(Test.Velocity);

        var group = context.GetGroup(Test.AllOf(Test.Position, Test.Velocity));
        var log = new List<string>();
        group.OnEntityAdded += (_, e, i, _) => log.Add("added " + e.creationIndex + " at " + i);
        group.OnEntityRemoved += (_, e, i, _) => log.Add("removed " + e.creationIndex + " at " + i);
        group.OnEntityUpdated += (_, e, i, _, _) => log.Add("updated " + e.creationIndex + " at " + i);

        Assert.Equal([moving], group.GetEntities());

        // A replace on a member gives three events in a row: removed, added and updated.
        moving.ReplaceComponent(Test.Position, new Position { Value = 1 });
        still.AddComponent(Test.Velocity, new Velocity());
        moving.RemoveComponent(Test.Velocity);
        // Both components go, but only one event follows: once Position is gone the entity is no
        // longer a member, so losing Velocity changes nothing for the group.
        still.Destroy();

        Assert.Empty(group.GetEntities());
        Assert.Equal(
        [
            "removed 0 at 0", "added 0 at 0", "updated 0 at 0",
            "added 1 at 1",
            "removed 0 at 1",
            "removed 1 at 0",
        ], log);
    }

    [Fact]
    public void Entity_handlers_hear_changes_at_indices_no_group_names()
    {
        // No group has been asked for in this test, so only the entity's own handlers can hear
        // what follows.
        var entity = context.CreateEntity();
        var log = new List<string>();
        entity.OnComponentAdded += (_, i, _) => log.Add("added " + i);
        entity.OnComponentReplaced += (_, i, _, _) => log.Add("replaced " + i);
        entity.OnComponentRemoved += (_, i, _) => log.Add("removed " + i);

        entity.AddComponent(Test.Label, new Label());
        entity.ReplaceComponent(Test.Label, new Label());
        entity.RemoveComponent(Test.Label);

        Assert.Equal(["added 3", "replaced 3", "removed 3"], log);
    }

    [Fact]
    public void A_replace_keeps_a_member_in_its_group_and_leaves_a_non_member_out()
    {
        var group = context.GetGroup(Test.AllOf(Test.Position).NoneOf(Test.Dead));
        var member = context.CreateEntity();
        member.AddComponent(Test.Position, new Position());
        var dead = context.CreateEntity();
        // Dead goes on before Position, so this entity does not pass through the group on its way.
        dead.AddComponent(Test.Dead, new Dead());
        dead.AddComponent(Test.Position, new Position());
        var updated = new List<TestEntity>();
        group.OnEntityUpdated += (_, e, _, _, _) => updated.Add(e);

        member.ReplaceComponent(Test.Position, new Position { Value = 2 });
        // The component is at an index the group names, yet the entity is not a member, so neither
        // this replace nor the next may be reported as an update or let it in.
        dead.ReplaceComponent(Test.Position, new Position { Value = 2 });
        dead.ReplaceComponent(Test.Dead, new Dead());

        Assert.Equal([member], group.GetEntities());
        Assert.Equal([member], updated);
    }

    [Fact]
    public void Pools_asked_for_late_show_every_component_given_back_last_in_first_out()
    {
        var first = new Position();
        var second = new Position();
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        a.AddComponent(Test.Position, first);
        b.AddComponent(Test.Position, second);
        // Destroying an entity gives its components back just as removing them does. This one goes
        // first and so ends up at the bottom of the stack.
        a.Destroy();
        b.RemoveComponent(Test.Position);

        // The first request for the pool, made after two components were given back. Stack.ToArray
        // lists the top first, hence second before first.
        var pool = context.GetComponentPool(Test.Position);
        Assert.Equal([second, first], pool.ToArray());

        // The stack handed out stays the pool: what is given back afterwards shows in it.
        var third = new Position();
        b.AddComponent(Test.Position, third);
        b.RemoveComponent(Test.Position);
        Assert.Equal([third, second, first], pool.ToArray());
        // Creating a component takes it from the same stack, which drops from three to two.
        Assert.Same(third, b.CreateComponent<Position>(Test.Position));
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Cleared_spares_hand_out_fresh_components()
    {
        var held = new Position();
        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, held);
        entity.RemoveComponent(Test.Position);

        // Called before the pool was ever asked for, so it has to empty the spares held by the
        // context as well. Otherwise the next component created would be the one just given back.
        context.ClearComponentPool(Test.Position);

        Assert.NotSame(held, entity.CreateComponent<Position>(Test.Position));
        Assert.Empty(context.GetComponentPool(Test.Position));
    }

    [Fact]
    public void Reference_counting_tracks_a_second_owner_and_counts_without_one()
    {
        var entity = context.CreateEntity();
        // The cast relies on the test context creating its entities with SafeAERC, which knows its
        // owners and not just their number.
        var aerc = (SafeAERC)entity.aerc;
        Assert.Equal(1, entity.retainCount);
        Assert.Equal([context], aerc.owners);

        var other = new object();
        entity.Retain(other);
        Assert.Equal(2, entity.retainCount);
        // One owner may hold an entity only once; the failed call must leave the count at two.
        Assert.Throws<EntityIsAlreadyRetainedByOwnerException>(() => entity.Retain(other));

        // Ends the context's own hold, but the second owner keeps the entity alive: it counts as
        // retained and cannot be reused yet.
        entity.Destroy();
        Assert.Equal(1, context.retainedEntitiesCount);
        // Only a present owner may release, so a stranger cannot bring the count to zero.
        Assert.Throws<EntityIsNotRetainedByOwnerException>(() => entity.Release(new object()));
        // The last release is what moves the entity from the retained ones to the reusable ones.
        entity.Release(other);
        Assert.Equal(0, entity.retainCount);
        Assert.Equal(0, context.retainedEntitiesCount);
        Assert.Equal(1, context.reusableEntitiesCount);
    }

    [Fact]
    public void Integer_keys_far_apart_negative_and_moved_are_all_found()
    {
        var index = new PrimaryEntityIndex<TestEntity, int>("Id", context.GetGroup(Test.AllOf(Test.Id)), (_, c) => ((Id)c).Value);
        context.AddEntityIndex(index);
        // Mixes small, negative, zero and very large keys, so that they cannot all sit in one
        // compact array.
        int[] keys = [5, -3, 1_000_000, 0, 2_000, 70];
        var byKey = new Dictionary<int, TestEntity>();
        foreach (var key in keys)
        {
            var entity = context.CreateEntity();
            entity.AddComponent(Test.Id, new Id { Value = key });
            byKey[key] = entity;
        }

        // Enough small keys to grow the array over keys first filed elsewhere.
        for (var key = 100; key < 3_000; key++)
        {
            // This key is already filed from the list above, and adding it again would throw. The
            // loop thus adds 2899 keys, for 2905 in all.
            if (key == 2_000)
                continue;
            var entity = context.CreateEntity();
            entity.AddComponent(Test.Id, new Id { Value = key });
            byKey[key] = entity;
        }

        Assert.Equal(byKey.Count, index.count);
        foreach (var (key, entity) in byKey)
            Assert.Same(entity, index.GetEntity(key));
        // The three absent keys lie next to or between present ones: 1 after 0, -4 below -3, and
        // 999,999 just under 1,000,000.
        Assert.Null(index.GetEntity(1));
        Assert.Null(index.GetEntity(-4));
        Assert.Null(index.GetEntity(999_999));

        var duplicate = context.CreateEntity();
        // A second entity with a taken key is refused, and the first one keeps it.
        Assert.Throws<EntityIndexException>(() => duplicate.AddComponent(Test.Id, new Id { Value = 2_000 }));
        Assert.Same(byKey[2_000], index.GetEntity(2_000));

        byKey[2_000].Destroy();
        byKey[-3].Destroy();
        // Moves an entity from a very large key to a free small one. The old key must stop
        // answering, and the count stays as it was.
        byKey[1_000_000].ReplaceComponent(Test.Id, new Id { Value = 7 });
        Assert.Null(index.GetEntity(2_000));
        Assert.Null(index.GetEntity(-3));
        Assert.Null(index.GetEntity(1_000_000));
        Assert.Same(byKey[1_000_000], index.GetEntity(7));
        // Only the two destroyed entities leave the index: 2905 becomes 2903.
        Assert.Equal(byKey.Count - 2, index.count);
    }
}
