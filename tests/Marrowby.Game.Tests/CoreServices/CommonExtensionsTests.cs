/*
 * Exercises the shared extension helpers: date and vector conversion, nearest-entity search, tween
 * groups, scene hierarchy helpers, and conditional or first-element calls on entities and
 * collections. Each test builds the contexts, scene objects or clock it needs, and the scene tests
 * create a TestLoop before their first object. Two kinds of check recur: awkward input such as
 * NaN, null or an empty group, and the release of enumerators when a helper leaves its loop early
 * or throws. TrackedSequence supports the second kind by counting enumerations begun and ended.
 */
using System.Numerics;
using Code.Common.Extensions;
using Code.Common.Tweening;
using Code.Infrastructure.EntityComponentSystem.Extensions;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Tasks;
using Marrowby.Platform.Tweening;
using CommonCollections = Code.Common.Extensions.CollectionExtensions;

namespace Marrowby.Game.Tests.CoreServices;

public class CommonExtensionsTests
{
    /// <summary>
    /// The fraction is dropped, so 59.9 seconds gives 59, and a date one second before the epoch
    /// gives -1 rather than being clamped to zero.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:59.9", 59)]
    [InlineData("1970-01-01T00:00:00", 0)]
    [InlineData("2024-05-01T12:30:00", 1714566600)]
    [InlineData("1969-12-31T23:59:59", -1)]
    public void UnixSecondsDropFractionsAndIgnoreTheKind(string date, long seconds)
    {
        var value = DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(seconds, DateTime.SpecifyKind(value, DateTimeKind.Utc).ToUnixTimeSeconds());
        // SpecifyKind relabels the value without moving its clock reading, so an equal result here
        // shows that the machine's time zone never enters the calculation.
        Assert.Equal(seconds, DateTime.SpecifyKind(value, DateTimeKind.Local).ToUnixTimeSeconds());
        Assert.Equal(seconds, DateTime.SpecifyKind(value, DateTimeKind.Unspecified).ToUnixTimeSeconds());
    }

    [Fact]
    public void UnixSecondsRoundTripToDatesWithoutKind()
    {
        var date = 1714566600L.ToDateTime();
        Assert.Equal(new DateTime(2024, 5, 1, 12, 30, 0), date);
        // DateTime equality compares ticks and ignores Kind, so the line above would pass for any
        // kind and this needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, date.Kind);
        var local = DateTime.SpecifyKind(date, DateTimeKind.Local);
        // The DateTimeOffset constructor rejects a Local date whose offset differs from the
        // machine's, so the helper has to set the kind aside before it attaches the two hours.
        Assert.Equal(new DateTimeOffset(2024, 5, 1, 12, 30, 0, TimeSpan.FromHours(2)), local.ToDateTimeOffset(TimeSpan.FromHours(2)));
        Assert.Equal(TimeSpan.Zero, local.ToDateTimeOffset().Offset);
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.5 gives 0, 1.5 gives 2, 2.5 gives 2 and 3.5 gives 4.
    /// Other values go to the nearest integer, so 2.51 gives 3 and -3.49 gives -3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, -0.5f, 0, 2, 0)]
    [InlineData(2.5f, 3.5f, -2.5f, 2, 4, -2)]
    [InlineData(2.51f, -3.49f, 7.0f, 3, -3, 7)]
    public void IntegerVectorsRoundHalvesToEven(float x, float y, float z, int ix, int iy, int iz)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(new Vector3Int(ix, iy, iz), v.ToVector3Int());
        Assert.Equal(new Vector2Int(ix, iy), v.ToVector2Int());
    }

    /// <summary>
    /// NaN compares false with everything, so a plain "less than zero" test would let it through;
    /// its row requires zero instead.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void ZeroIfNegativeClampsFloats(float value, float expected) => Assert.Equal(expected, value.ZeroIfNegative());

    [Fact]
    public void VectorShorthandsReplaceOrAddOneCoordinate()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.SetZ(9));
        Assert.Equal(new Vector3(1.5f, 2, 3), v.AddX(0.5f));
        Assert.Equal(new Vector3(1, 1, 3), v.AddY(-1));
        Assert.Equal(new Vector2(1, 7), new Vector2(1, 2).SetY(7).AddX(0).AddY(0));
        Assert.Equal(0, (-4).ZeroIfNegative());
    }

    [Fact]
    public void FindNearestPrefersTheFirstOfEqualsAndSkipsUnreachableDistances()
    {
        var game = new Contexts().game;
        var buffer = new List<GameEntity>();
        Assert.Null(game.GetGroup(GameMatcher.WorldPosition).FindNearest(Vector3.Zero, buffer));

        // Squaring float.MaxValue overflows to infinity, and a NaN distance is never smaller than
        // another. Both entities are in the group, yet the search must still answer null.
        var far = game.CreateEntity().AddWorldPosition(new Vector3(float.MaxValue, 0, 0));
        var nan = game.CreateEntity().AddWorldPosition(new Vector3(float.NaN, 0, 0));
        var group = game.GetGroup(GameMatcher.WorldPosition);
        Assert.Null(group.FindNearest(Vector3.Zero, buffer));

        var first = game.CreateEntity().AddWorldPosition(new Vector3(0, 0, 2));
        var tie = game.CreateEntity().AddWorldPosition(new Vector3(2, 0, 0));
        game.CreateEntity().AddWorldPosition(new Vector3(0, 3, 0));
        // From the origin, first and tie are both 2 away and the last entity is 3 away, so the
        // earlier of the equals wins. From (1.9, 0, 0) tie is only 0.1 away and wins outright.
        Assert.Same(first, group.FindNearest(Vector3.Zero, buffer));
        Assert.Same(tie, group.FindNearest(new Vector3(1.9f, 0, 0), buffer));
        // Five is the size of the group, not the sum over the searches, so each search refills the
        // buffer instead of appending to it. The unreachable entities are copied in as well.
        Assert.Equal(5, buffer.Count);
        Assert.Contains(far, buffer);
        Assert.Contains(nan, buffer);
    }

    [Fact]
    public void TweenGroupKillsEveryTweenAroundEmptyEntriesAndEmptiesItself()
    {
        // The test advances no frame, so any change to a or b comes from Kill alone.
        using var clock = new TestFrameClock();
        float a = 0, b = 0;
        var group = new TweenGroup();
        var first = Tweens.To(() => a, v => a = v, 1f, 1f);
        var second = Tweens.To(() => b, v => b = v, 5f, 1f);
        group.Add(first);
        // The empty entry sits between two tweens, so Kill must step over it to reach the second
        // one.
        group.Add(null);
        group.Add(second);

        // Killing with true jumps each tween to its end value, which is why a becomes 1 and b
        // becomes 5 without time passing.
        group.Kill(true);
        Assert.Equal(0, group.Count);
        Assert.False(first.IsActive);
        Assert.False(second.IsActive);
        Assert.Equal(1f, a);
        Assert.Equal(5f, b);

        var third = Tweens.To(() => a, v => a = v, 9f, 1f);
        group.Add(third);
        // Killing with false stops the tween where it stands: a stays at 1 and never reaches 9. It
        // also shows that an emptied group can be used again.
        group.Kill(false);
        Assert.False(third.IsActive);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void InstancedMaterialsAreTheHierarchysRenderersInactiveOnesIncluded()
    {
        TestLoop.Create();
        var root = new SceneObject("root");
        var own = root.AddComponent<MeshRenderer>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(false);
        var hidden = child.AddComponent<MeshRenderer>();

        // The root's own renderer comes before the child's, and the child's is listed although its
        // object is inactive.
        Assert.Equal([own, hidden], root.Transform.GetInstancedMaterials());
        Assert.Empty(new SceneObject("bare").Transform.GetInstancedMaterials());

        // A copy is per renderer: changing one leaves the others as they were.
        root.Transform.GetInstancedMaterials()[0].Color = Color.Red;
        Assert.Equal(Color.White, hidden.Color);
    }

    [Fact]
    public void AttachToParentKeepsOnlyTheGivenLocalPose()
    {
        TestLoop.Create();
        var parent = new SceneObject("parent").Transform;
        parent.position = new Vector3(10, 0, 0);
        var child = new SceneObject("child").Transform;
        child.position = new Vector3(0, 5, 0);
        child.rotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);

        // An attach that kept the world pose would give the local position (-10, 5, 0) and keep
        // the yaw. Here the earlier pose is discarded: the given offset becomes the local position
        // and the rotation is reset.
        child.AttachToParent(parent, new Vector3(0, 1, 0));
        Assert.Same(parent, child.Parent);
        Assert.Equal(new Vector3(0, 1, 0), child.localPosition);
        Assert.Equal(Quaternion.Identity, child.localRotation);
    }

    [Fact]
    public void CollectionHelpersReleaseTheirEnumerator()
    {
        var tracked = new TrackedSequence<string?>("a", null, "c");
        // The match is the second of three items, so the helper can stop before the end, and the
        // enumerator is then released only if it is disposed explicitly.
        Assert.True(CommonCollections.Contains(tracked, null));
        Assert.False(CommonCollections.Contains(tracked, "z"));
        var seen = new List<string?>();
        CommonCollections.ForEach(tracked, seen.Add);
        Assert.Equal(["a", null, "c"], seen);
        Assert.Throws<InvalidOperationException>(() => CommonCollections.ForEach(tracked, _ => throw new InvalidOperationException()));
        // The counts cover a search that matches, one that runs to the end, a full ForEach and one
        // whose action throws on the first item.
        Assert.Equal(tracked.Opened, tracked.Disposed);
    }

    [Fact]
    public void WithAppliesOnlyWhenAsked()
    {
        var entity = new Contexts().game.CreateEntity();
        Assert.Same(entity, entity.With(e => e.isRequest = true));
        Assert.True(entity.isRequest);
        // With a false condition the action is skipped but the same entity is still returned, so
        // call chains go on working. The last call shows that a null action is tolerated.
        Assert.Same(entity, entity.With(e => e.isRequest = false, false));
        Assert.True(entity.isRequest);
        Assert.Same(entity, entity.With(null, true));
    }

    [Fact]
    public void EvaluateFirstGivesDefaultsWhenEmptyAndReleasesOnFailure()
    {
        var game = new Contexts().game;
        var group = game.GetGroup(GameMatcher.WorldPosition);
        // On an empty group the function is not consulted: the results are the defaults of each
        // type, although the later lambdas would return true, "x" and Vector3.One.
        Assert.Equal(0, group.EvaluateFirst<int, GameEntity>(e => e.Id));
        Assert.False(group.EvaluateFirst<bool, GameEntity>(e => true));
        Assert.Null(group.EvaluateFirst<string, GameEntity>(e => "x"));
        Assert.Equal(Vector3.Zero, group.EvaluateFirst<Vector3, GameEntity>(e => Vector3.One));
        var calls = 0;
        group.EvaluateFirst(_ => calls++);
        Assert.Equal(0, calls);

        var a = game.CreateEntity().AddWorldPosition(new Vector3(1, 0, 0));
        game.CreateEntity().AddWorldPosition(new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), group.EvaluateFirst<Vector3, GameEntity>(e => e.WorldPosition));
        group.EvaluateFirst(_ => calls++);
        // Two entities are in the group but the action ran once, so only the first is visited.
        Assert.Equal(1, calls);
        Assert.Throws<InvalidOperationException>(() => group.EvaluateFirst(_ => throw new InvalidOperationException()));
        // Membership may change again: the enumerator of the failed call was released.
        a.Destroy();

        var set = new HashSet<GameEntity>();
        Assert.Equal(0f, set.EvaluateFirst<float, GameEntity>(_ => 1f));
        set.Add(game.CreateEntity());
        Assert.Equal(1f, set.EvaluateFirst<float, GameEntity>(_ => 1f));
    }

    /// <summary>
    /// An iterator's body starts at the first MoveNext, so Opened counts enumerations that really
    /// began, not mere calls to GetEnumerator.
    /// </summary>
    private sealed class TrackedSequence<T>(params T[] items) : IEnumerable<T>
    {
        public int Opened;
        public int Disposed;

        public IEnumerator<T> GetEnumerator()
        {
            Opened++;
            try
            {
                foreach (var item in items)
                    yield return item;
            }
            finally
            {
                // Runs when the items are exhausted or when the enumerator is disposed while
                // paused at a yield. An abandoned enumerator never gets here, which leaves
                // Disposed behind Opened.
                Disposed++;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
