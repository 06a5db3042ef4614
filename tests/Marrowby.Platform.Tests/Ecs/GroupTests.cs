/*
 * Pins down how a group follows its entities: who is a member, which events fire with which
 * component, in what order members are listed, and what enumeration allows. The tests take groups
 * from a context, change entities through add, remove, replace and destroy, and then read the
 * group back. Membership is not set on the group directly; it results from the changes made to the
 * entities. Several tests keep a plain list or log beside the group and compare the two.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public class GroupTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each data row, so entities and
    /// groups do not leak from one case to the next.
    /// </summary>
    private readonly Context<TestEntity> context = Test.CreateContext();

    /// <summary>
    /// The names are the ones used in the data rows. A name without its own arm, such as
    /// "AllOf(P)", falls to the last one, so a misspelt name would quietly test Position alone.
    /// </summary>
    private static IMatcher<TestEntity> MatcherFor(string name) => name switch
    {
        "AllOf(P,V)" => Test.AllOf(Test.Position, Test.Velocity),
        "AllOf(P).NoneOf(D)" => Test.AllOf(Test.Position).NoneOf(Test.Dead),
        "AnyOf(P,V)" => Matcher<TestEntity>.AnyOf(Test.Position, Test.Velocity),
        "AllOf(P).AnyOf(V,L)" => Test.AllOf(Test.Position).AnyOf(Test.Velocity, Test.Label),
        _ => Test.AllOf(Test.Position),
    };

    // Steps: "+X" add, "-X" remove, "=X" replace with a new instance, "~X" replace with the same instance,
    // "0X" replace with null. Only the last step is observed.
    [Theory]
    [InlineData("AllOf(P,V)", "+P", false, "")]
    [InlineData("AllOf(P,V)", "+P +V", true, "added V")]
    [InlineData("AllOf(P,V)", "+P +V -P", false, "removed P")]
    [InlineData("AllOf(P).NoneOf(D)", "+P", true, "added P")]
    [InlineData("AllOf(P).NoneOf(D)", "+P +D", false, "removed D")]
    [InlineData("AllOf(P).NoneOf(D)", "+D +P", false, "")]
    [InlineData("AllOf(P).NoneOf(D)", "+P +D -D", true, "added D")]
    [InlineData("AnyOf(P,V)", "+P +V -P", true, "")]
    [InlineData("AnyOf(P,V)", "+P +V", true, "")]
    [InlineData("AllOf(P).AnyOf(V,L)", "+P +L", true, "added L")]
    [InlineData("AllOf(P)", "+P =P", true, "removed P,added P,updated P")]
    [InlineData("AllOf(P)", "+P ~P", true, "removed P,added P,updated P")]
    [InlineData("AllOf(P)", "+P 0P", false, "removed P")]
    [InlineData("AllOf(P)", "=P", true, "added P")]
    [InlineData("AllOf(P)", "+P +V =V", true, "")]
    [InlineData("AllOf(P,V)", "+P +V =V", true, "removed V,added V,updated V")]
    public void Membership_and_events_follow_every_change(string matcherName, string steps, bool member, string events)
    {
        var group = context.GetGroup(MatcherFor(matcherName));
        var entity = context.CreateEntity();
        var log = new List<string>();
        IComponent? lastPrevious = null;
        IComponent? lastNew = null;
        // The first letter of the component name identifies the index in the log, so "added V"
        // means the change at Velocity caused the event.
        group.OnEntityAdded += (g, e, i, c) => { log.Add("added " + Test.Names[i][0]); lastNew = c; };
        group.OnEntityRemoved += (g, e, i, c) => { log.Add("removed " + Test.Names[i][0]); lastPrevious = c; };
        group.OnEntityUpdated += (g, e, i, p, n) => log.Add("updated " + Test.Names[i][0]);

        var parts = steps.Split(' ');
        IComponent? before = null;
        IComponent? after = null;
        IComponent? expectedRemoved = null;
        IComponent? expectedAdded = null;
        for (var s = 0; s < parts.Length; s++)
        {
            // Drops what the earlier steps logged. For "+P +V -P" only "removed P" is left to
            // compare, although "+V" had logged "added V".
            if (s == parts.Length - 1)
                log.Clear();
            // The letter's place in "PVDL" is the component index: P is 0, V is 1, D is 2 and L is
            // 3. The string has to keep the order of the component indices.
            var index = "PVDL".IndexOf(parts[s][1]);
            // Must be read before the change, since afterwards the old component is gone from the
            // entity.
            before = entity.HasComponent(index) ? entity.GetComponent(index) : null;
            switch (parts[s][0])
            {
                case '+': entity.AddComponent(index, after = Test.Make(index)); break;
                case '-': entity.RemoveComponent(index); break;
                case '=': entity.ReplaceComponent(index, after = Test.Make(index)); break;
                case '~': entity.ReplaceComponent(index, after = before); break;
                default: entity.ReplaceComponent(index, null); break;
            }

            // An add can push an entity out of a NoneOf group, and the removed event then carries
            // the component just added: "+P +D" reports the new Dead. For the other steps it
            // carries the component that was there before.
            expectedRemoved = parts[s][0] == '+' ? after : before;
            // The mirror case: "+P +D -D" lets the entity back in, and the added event carries the
            // Dead that was taken away. A replace reports the new instance, which for "~" is the
            // same one.
            expectedAdded = parts[s][0] is '-' or '0' ? before : after;
        }

        Assert.Equal(member, group.ContainsEntity(entity));
        Assert.Equal(member ? 1 : 0, group.count);
        Assert.Equal(events, string.Join(",", log));
        // The components are compared only where the row expects such an event, because
        // lastPrevious and lastNew are not reset with the log and may stem from an earlier step.
        if (events.StartsWith("removed", StringComparison.Ordinal))
            Assert.Same(expectedRemoved, lastPrevious);
        if (events.Contains("added", StringComparison.Ordinal))
            Assert.Same(expectedAdded, lastNew);
    }

    [Fact]
    public void Every_affected_group_is_current_before_any_group_event_fires()
    {
        var first = context.GetGroup(Test.AllOf(Test.Position));
        var second = context.GetGroup(Test.AllOf(Test.Position).NoneOf(Test.Velocity));
        var third = context.GetGroup(Test.AllOf(Test.Position, Test.Velocity));
        var seen = new List<string>();
        // The handlers look at the other groups while an event is being raised. A group updated
        // only when its own turn to report came would show its old answer here.
        first.OnEntityRemoved += (_, e, _, _) => seen.Add($"first: second={second.ContainsEntity(e)} third={third.ContainsEntity(e)}");
        third.OnEntityAdded += (_, e, _, _) => seen.Add($"third: second={second.ContainsEntity(e)}");
        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, new Position());

        // Moves the entity from the second group to the third. The third group's handler must
        // already see it gone from the second.
        entity.AddComponent(Test.Velocity, new Velocity());
        // The first group was created before the third, yet its handler must already see the
        // entity gone from the third.
        entity.RemoveComponent(Test.Position);

        Assert.Equal(["third: second=False", "first: second=False third=False"], seen);
    }

    [Fact]
    public void A_handler_changing_the_entity_sees_consistent_groups()
    {
        var positions = context.GetGroup(Test.AllOf(Test.Position));
        var alive = context.GetGroup(Test.AllOf(Test.Position).NoneOf(Test.Dead));
        // Changes the entity from inside an event: the new Dead disqualifies it from the second
        // group while the add of Position is still being reported.
        positions.OnEntityAdded += (_, e, _, _) => e.AddComponent(Test.Dead, new Dead());
        var aliveEvents = new List<string>();
        alive.OnEntityAdded += (_, _, i, _) => aliveEvents.Add("added " + i);
        alive.OnEntityRemoved += (_, _, i, _) => aliveEvents.Add("removed " + i);

        var entity = context.CreateEntity();
        entity.AddComponent(Test.Position, new Position());

        Assert.True(positions.ContainsEntity(entity));
        Assert.False(alive.ContainsEntity(entity));
        // The join at index 0 is reported before the leave at index 2, even though the leave is
        // caused from a handler of the change that caused the join. A listener can therefore pair
        // the two.
        Assert.Equal(["added 0", "removed 2"], aliveEvents);
    }

    [Fact]
    public void Equal_matchers_share_one_group_that_starts_with_the_matching_entities()
    {
        var a = context.CreateEntity();
        a.AddComponent(Test.Position, new Position());
        context.CreateEntity().AddComponent(Test.Velocity, new Velocity());

        // Asked for only after both entities exist, so the group has to find its members among
        // them; the one with only a Velocity stays out.
        var group = context.GetGroup(Test.AllOf(Test.Position));

        // Naming Position twice gives the same index set, hence an equal matcher and the same
        // group instance.
        Assert.Same(group, context.GetGroup(Matcher<TestEntity>.AllOf(Test.Position, Test.Position)));
        Assert.Equal([a], group.GetEntities());
        Assert.False(group.ContainsEntity(null));
        // This entity is the first of its own context, just as the member is here, so a lookup by
        // creation number alone would mistake one for the other.
        Assert.False(group.ContainsEntity(Test.CreateContext().CreateEntity()));
    }

    [Fact]
    public void Members_keep_insertion_order_through_removals_and_snapshots_are_cached()
    {
        var group = context.GetGroup(Test.AllOf(Test.Position));
        var entities = new List<TestEntity>();
        for (var i = 0; i < 300; i++)
        {
            var e = context.CreateEntity();
            e.AddComponent(Test.Position, new Position());
            entities.Add(e);
        }

        // Takes out 100 of the 300 members, at 0, 3, 6 and so on, and leaves holes throughout the
        // order.
        for (var i = 0; i < 300; i += 3)
            entities[i].RemoveComponent(Test.Position);
        // Destroys the members at 1, 4, up to 199, which are 67 more, so that leaving by
        // destruction is mixed with leaving by removal.
        for (var i = 0; i < 200; i++)
        {
            if (i % 3 == 1)
                entities[i].Destroy();
        }

        // Leaves 133 members in their order of insertion: 100 with remainder 2, and the 33 with
        // remainder 1 from index 200 on.
        var expected = entities.Where((e, i) => i % 3 == 2 || (i % 3 == 1 && i >= 200)).ToList();
        var snapshot = group.GetEntities();
        Assert.Equal(expected, snapshot);
        // Without a membership change in between, the same array comes back; the late member below
        // forces a new one.
        Assert.Same(snapshot, group.GetEntities());
        var enumerated = new List<TestEntity>();
        foreach (var e in group)
            enumerated.Add(e);
        Assert.Equal(expected, enumerated);
        // Starts with an entity that is no longer a member, which shows that the list passed in is
        // emptied before it is filled.
        var buffer = new List<TestEntity> { entities[0] };
        Assert.Equal(expected, group.GetEntities(buffer));

        var late = context.CreateEntity();
        late.AddComponent(Test.Position, new Position());
        Assert.NotSame(snapshot, group.GetEntities());
        Assert.Same(late, group.GetEntities()[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Members_emptied_in_the_order_they_came_keep_order_and_membership(bool destroy)
    {
        var group = context.GetGroup(Test.AllOf(Test.Position));
        var members = new List<TestEntity>();
        var next = 0;
        // A round adds 50 members and takes away 31, so the group grows by 19 each time and ends
        // with 114. Joining at the back while leaving at the front keeps moving the occupied range
        // along.
        for (var round = 0; round < 6; round++)
        {
            for (var i = 0; i < 50; i++)
            {
                var e = context.CreateEntity();
                e.AddComponent(Test.Position, new Position { Value = next++ });
                members.Add(e);
            }

            // Leave from the front, with one hole in the middle, as a batch of requests does.
            for (var i = 0; i < 30; i++)
            {
                var first = members[0];
                members.RemoveAt(0);
                // Both ways out must have the same effect on the group.
                if (destroy)
                    first.Destroy();
                else
                    first.RemoveComponent(Test.Position);
                Assert.False(group.ContainsEntity(first));
            }

            // The list still has its 20 or more entries when both lines read its count, so they
            // refer to the same member. Changing the list first would shift the middle.
            members[members.Count / 2].RemoveComponent(Test.Position);
            members.RemoveAt(members.Count / 2);

            Assert.Equal(members, group.GetEntities());
            var walked = new List<TestEntity>();
            foreach (var e in group)
                walked.Add(e);
            Assert.Equal(members, walked);
            Assert.All(members, e => Assert.True(group.ContainsEntity(e)));
            Assert.Equal(members.Count, group.count);
        }

        foreach (var e in members)
            e.RemoveComponent(Test.Position);
        // An emptied group must be as good as new, so a later member is then found as its only
        // one.
        Assert.Empty(group.GetEntities());
        var late = context.CreateEntity();
        late.AddComponent(Test.Position, new Position());
        Assert.Equal([late], group.GetEntities());
    }

    [Fact]
    public void Enumeration_fails_fast_when_membership_changes()
    {
        var group = context.GetGroup(Test.AllOf(Test.Position));
        for (var i = 0; i < 3; i++)
            context.CreateEntity().AddComponent(Test.Position, new Position());

        Assert.Throws<InvalidOperationException>(() =>
        {
            // Removing the component changes the group under its own enumerator, which then throws
            // instead of skipping members.
            foreach (var e in group)
                e.RemoveComponent(Test.Position);
        });

        // Filling a separate list first makes it possible to remove members while looping.
        // Replacing with null counts as a removal, so the group ends empty.
        foreach (var e in group.GetEntities(new List<TestEntity>()))
            e.ReplaceComponent(Test.Position, null);
        Assert.Equal(0, group.count);
    }

    [Fact]
    public void Single_entity_is_null_when_empty_and_fails_when_ambiguous()
    {
        // Covers the three cases in turn: null for no member, the entity itself for one, and an
        // exception for two.
        var group = context.GetGroup(Test.AllOf(Test.Dead));
        Assert.Null(group.GetSingleEntity());
        var one = context.CreateEntity();
        one.AddComponent(Test.Dead, new Dead());
        Assert.Same(one, group.GetSingleEntity());
        context.CreateEntity().AddComponent(Test.Dead, new Dead());
        Assert.Throws<GroupSingleEntityException>(() => group.GetSingleEntity());
    }

    [Fact]
    public void A_none_of_only_group_follows_creation_and_destruction()
    {
        // The typed empty array picks the overload that takes indices. With no required component,
        // an entity belongs to the group as soon as it is created, before any component change.
        var group = context.GetGroup(Matcher<TestEntity>.AllOf(Array.Empty<int>()).NoneOf(Test.Dead));
        var entity = context.CreateEntity();
        Assert.True(group.ContainsEntity(entity));
        entity.AddComponent(Test.Dead, new Dead());
        Assert.False(group.ContainsEntity(entity));
        entity.RemoveComponent(Test.Dead);
        // The entity has no components left at this point, so destruction itself has to take it
        // out of the group.
        entity.Destroy();
        Assert.Equal(0, group.count);
    }
}
