/*
 * Checks matchers both as values and as tests on entities. AllOf, AnyOf and NoneOf each give an
 * index set, and these sets decide equality, hash code, text and the result of Matches. Component
 * names affect only the text. The last two tests put components on real entities, including at
 * indices far beyond the first mask word.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

public class MatcherTests
{
    [Fact]
    public void Index_sets_are_sorted_and_distinct_and_narrowing_makes_new_matchers()
    {
        var allOf = Matcher<TestEntity>.AllOf(Test.Velocity, Test.Position, Test.Velocity);
        // Label is 3 and Id is 4, so the set becomes [3, 4] with the repeated Label dropped.
        var anyOf = allOf.AnyOf(Test.Label, Test.Id, Test.Label);
        var noneOf = anyOf.NoneOf(Test.Dead);

        Assert.Equal([Test.Position, Test.Velocity], allOf.allOfIndices);
        // Checked after AnyOf was called on it: the call leaves the matcher it starts from
        // unchanged.
        Assert.Empty(allOf.anyOfIndices);
        Assert.Equal([Test.Label, Test.Id], anyOf.anyOfIndices);
        Assert.Equal([Test.Position, Test.Velocity], noneOf.allOfIndices);
        Assert.Equal([Test.Dead], noneOf.noneOfIndices);
        // The union of the three sets, in ascending order.
        Assert.Equal([0, 1, 2, 3, 4], noneOf.indices);
        Assert.Empty(anyOf.noneOfIndices);
        Assert.NotSame(allOf, anyOf);
        Assert.NotSame(anyOf, noneOf);
    }

    [Fact]
    public void Equality_and_hash_come_from_the_three_sets()
    {
        var a = Matcher<TestEntity>.AllOf(Test.Position, Test.Velocity).NoneOf(Test.Dead);
        var b = Matcher<TestEntity>.AllOf(Test.Velocity, Test.Position).NoneOf(Test.Dead);
        // Only one of the two gets names, to show that they play no part in equality or hash code.
        b.componentNames = Test.Names;

        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual<object>(a, Matcher<TestEntity>.AllOf(Test.Position, Test.Velocity));
        // The same index in a different set has to make a different matcher; otherwise the two
        // would share a group.
        Assert.NotEqual<object>(Matcher<TestEntity>.AllOf(Test.Position), Matcher<TestEntity>.AnyOf(Test.Position));
        Assert.NotEqual<object>(Matcher<TestEntity>.AllOf(Test.Position).NoneOf(Test.Dead), Matcher<TestEntity>.AllOf(Test.Position).AnyOf(Test.Dead));
    }

    [Fact]
    public void Text_uses_component_names_and_combined_matchers_take_the_first_names()
    {
        var position = Test.AllOf(Test.Position);
        var velocity = Matcher<TestEntity>.AllOf(Test.Velocity);
        var dead = Test.AllOf(Test.Dead);

        // The first matcher has no names and the second has, so the combined one takes the names
        // from the second. Its indices are sorted, which puts Position before Velocity.
        var combined = Matcher<TestEntity>.AllOf(velocity, position).NoneOf(dead);

        Assert.Same(Test.Names, combined.componentNames);
        Assert.Equal("AllOf(Position, Velocity).NoneOf(Dead)", combined.ToString());
        // With no names on either side the text falls back to index numbers.
        Assert.Equal("AnyOf(0, 1)", Matcher<TestEntity>.AnyOf(velocity, Matcher<TestEntity>.AllOf(Test.Position)).ToString());
        Assert.Equal("AllOf(Position).AnyOf(Label, Id)", Test.AllOf(Test.Position).AnyOf(Test.Id, Test.Label).ToString());
    }

    [Theory]
    [InlineData(new[] { 0 }, false)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 0, 3 }, true)]
    [InlineData(new[] { 0, 4 }, true)]
    [InlineData(new[] { 0, 3, 2 }, false)]
    [InlineData(new[] { 3, 4 }, false)]
    public void Matching_tests_all_any_and_none(int[] present, bool expected)
    {
        var context = Test.CreateContext();
        var entity = context.CreateEntity();
        foreach (var index in present)
            entity.AddComponent(index, Test.Make(index));

        // Requires Position, at least one of Label and Id, and neither Dead nor Velocity. Indices
        // 0 and 3 pass; adding 2 fails on Dead, and 3 with 4 fails for want of Position.
        var matcher = Test.AllOf(Test.Position).AnyOf(Test.Label, Test.Id).NoneOf(Test.Dead, Test.Velocity);
        // Without an AnyOf part nothing is asked of it, so an entity with Position alone matches
        // here but not above.
        var loose = Test.AllOf(Test.Position).NoneOf(Test.Velocity);

        Assert.Equal(expected, matcher.Matches(entity));
        Assert.Equal(present.Contains(0) && !present.Contains(1), loose.Matches(entity));
    }

    [Fact]
    public void Indices_beyond_the_first_word_match_by_their_own_word()
    {
        var names = Enumerable.Range(0, 656).Select(i => "C" + i).ToArray();
        var context = new Context<TestEntity>(656, 0, new ContextInfo("Big", names, new Type[656]), e => new SafeAERC(e), () => new TestEntity());
        var entity = context.CreateEntity();
        // With 64-bit words, 655 is bit 15 of word 10 and 64 is bit 0 of word 1.
        entity.AddComponent(655, new Dead());
        entity.AddComponent(64, new Dead());

        Assert.True(Matcher<TestEntity>.AllOf(64, 655).Matches(entity));
        Assert.True(Matcher<TestEntity>.AllOf(64, 655).NoneOf(63).Matches(entity));
        Assert.False(Matcher<TestEntity>.AllOf(64).NoneOf(655).Matches(entity));
        Assert.Equal(1, context.GetGroup(Matcher<TestEntity>.AnyOf(1, 655)).count);
    }
}
