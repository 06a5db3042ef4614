/*
 * Checks the groups that a context keeps up to date against a direct test of their matchers. One
 * test drives forty entities through seeded random changes and compares both answers at intervals;
 * the other makes single changes that touch four groups and checks the order of their events. Both
 * take their groups from a 200-index context before the first entity exists, so membership has to
 * come from the changes and not from a scan at creation.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Platform.Tests.Ecs;

/// <summary>The context revisits only the groups a change can affect; these check that the groups it skips
/// are exactly the ones whose membership cannot change, in a context wider than one mask word.</summary>
public class GroupFilingTests
{
    /// <summary>
    /// With 64-bit words this takes four words, the last one only partly used (192 to 199).
    /// </summary>
    private const int Total = 200;

    private sealed class Tag : IComponent
    {
    }

    private static Context<TestEntity> CreateWideContext()
    {
        var names = Enumerable.Range(0, Total).Select(i => "C" + i).ToArray();
        return new Context<TestEntity>(Total, 0, new ContextInfo("Wide", names, new Type[Total]), e => new SafeAERC(e), () => new TestEntity());
    }

    // Indices on both sides of word boundaries, so pivots and conditions sit in different words.
    private static readonly int[] Used = [0, 1, 63, 64, 65, 127, 128, 130, 199];

    /// <summary>
    /// The last four matchers name the larger index first, with their indices in different words,
    /// so a result that hung on argument order would show.
    /// </summary>
    private static IMatcher<TestEntity>[] Matchers() =>
    [
        Matcher<TestEntity>.AllOf(0),
        Matcher<TestEntity>.AllOf(0, 64),
        Matcher<TestEntity>.AllOf(0, 64, 128),
        Matcher<TestEntity>.AllOf(1, 130).NoneOf(0),
        Matcher<TestEntity>.AllOf(63).AnyOf(64, 199),
        Matcher<TestEntity>.AllOf(65, 127).AnyOf(0, 1).NoneOf(128),
        Matcher<TestEntity>.AnyOf(0, 199),
        Matcher<TestEntity>.AnyOf(64, 65).NoneOf(63),
        Matcher<TestEntity>.AllOf(199, 0),
        Matcher<TestEntity>.AllOf(130, 64),
        Matcher<TestEntity>.AllOf(130, 65),
        Matcher<TestEntity>.AllOf(130, 1).NoneOf(199),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_group_holds_exactly_the_matching_entities_after_random_changes(int seed)
    {
        var context = CreateWideContext();
        var matchers = Matchers();
        // Position ties the arrays together: groups[g] belongs to matchers[g].
        var groups = matchers.Select(context.GetGroup).ToArray();
        var random = new Random(seed);
        var entities = Enumerable.Range(0, 40).Select(_ => context.CreateEntity()).ToList();

        for (var step = 0; step < 4000; step++)
        {
            var entity = entities[random.Next(entities.Count)];
            var index = Used[random.Next(Used.Length)];
            switch (random.Next(6))
            {
                case 0 or 1:
                    // The guard turns an add at a filled index into a step without effect; the
                    // remove below has the matching guard.
                    if (!entity.HasComponent(index))
                        entity.AddComponent(index, new Tag());
                    break;
                case 2 or 3:
                    if (entity.HasComponent(index))
                        entity.RemoveComponent(index);
                    break;
                case 4:
                    // Needs no guard, because replacing at an empty index adds the component.
                    entity.ReplaceComponent(index, new Tag());
                    break;
                default:
                    // One in ten of one in six, so about 67 of the 4000 steps destroy an entity. A
                    // fresh one takes its place and keeps the list at forty.
                    if (random.Next(10) == 0)
                    {
                        entities.Remove(entity);
                        entity.Destroy();
                        entities.Add(context.CreateEntity());
                    }

                    break;
            }

            // Compares at steps 0, 50, up to 3950, which makes 80 full checks.
            if (step % 50 != 0)
                continue;
            foreach (var e in context.GetEntities())
            {
                for (var g = 0; g < groups.Length; g++)
                    Assert.True(matchers[g].Matches(e) == groups[g].ContainsEntity(e), $"step {step}: {groups[g]} and {e}");
            }
        }
    }

    [Fact]
    public void Groups_affected_by_one_change_report_in_the_order_they_were_created()
    {
        var context = CreateWideContext();
        var log = new List<string>();
        var matchers = new[]
        {
            Matcher<TestEntity>.AllOf(0, 130),
            Matcher<TestEntity>.AllOf(0, 1),
            Matcher<TestEntity>.AllOf(0),
            Matcher<TestEntity>.AllOf(0, 199),
        };
        foreach (var matcher in matchers)
        {
            var group = context.GetGroup(matcher);
            group.OnEntityAdded += (g, _, _, _) => log.Add("added " + g.matcher);
            group.OnEntityRemoved += (g, _, _, _) => log.Add("removed " + g.matcher);
        }

        var entity = context.CreateEntity();
        // No matcher is met without index 0, so these adds log nothing. The add of 0 then brings
        // the entity into all four groups at once, and its removal takes it out of all four.
        foreach (var index in new[] { 199, 1, 130 })
            entity.AddComponent(index, new Tag());
        entity.AddComponent(0, new Tag());
        entity.RemoveComponent(0);

        var names = matchers.Select(m => m.ToString()).ToArray();
        Assert.Equal(names.Select(n => "added " + n).Concat(names.Select(n => "removed " + n)), log);
    }
}
