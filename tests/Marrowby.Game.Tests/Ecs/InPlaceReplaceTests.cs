/*
 * Drives Replace on components an entity already holds and pins down, type by type, when a new
 * value counts as different. The theories hand their add, replace and read calls to the Replace
 * helper, which performs one replacement on a fresh game entity and returns an Outcome for
 * AssertInPlace to judge. The list test builds its Outcome itself, because its component belongs
 * to a quest entity. The last test covers the other branch, where the entity holds nothing yet and
 * Replace has to add.
 */
using System.Numerics;
using Code.Gameplay.Timers;
using Marrowby.Platform.Ecs;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Ecs;

/// <summary>The in-place Replace of value components: held value × new value → assigned, marker, framework event, same record.</summary>
public class InPlaceReplaceTests
{
    /// <summary>
    /// FrameworkEvents counts add, remove and replace events of the tested component alone;
    /// SameRecord tells whether the component object survived the call.
    /// </summary>
    private sealed record Outcome(bool Assigned, bool Marker, int FrameworkEvents, bool SameRecord);

    /// <summary>
    /// The index picks the component under test and marker its change marker, with -1 meaning that
    /// the component is not watched.
    /// </summary>
    private static Outcome Replace<T>(T held, T value, Action<GameEntity, T> add, Action<GameEntity, T> replace, Func<GameEntity, T> read,
        int index, int marker = -1)
    {
        var entity = new Contexts().game.CreateEntity();
        add(entity, held);
        // Adding a watched component already raises its marker, so it is taken off here; otherwise
        // each watched case would look like a change.
        if (marker >= 0) entity.RemoveComponent(marker);
        var record = entity.GetComponent(index);
        var events = 0;
        // The handlers are attached after the setup, so the first add is not counted, and the
        // index filter ignores events raised for the marker itself.
        entity.OnComponentAdded += (_, i, _) => events += i == index ? 1 : 0;
        entity.OnComponentRemoved += (_, i, _) => events += i == index ? 1 : 0;
        entity.OnComponentReplaced += (_, i, _, _) => events += i == index ? 1 : 0;

        replace(entity, value);

        var markerRaised = marker >= 0 && entity.HasComponent(marker);
        // A watched component's marker tells an assignment of identical bits (a NaN vector) apart from none.
        var assigned = markerRaised || !Identical(read(entity), held);
        return new Outcome(assigned, markerRaised, events, ReferenceEquals(record, entity.GetComponent(index)));
    }

    // References by identity, floats by their bits, so -0 replacing +0 counts as an assignment.
    private static bool Identical<T>(T a, T b) => (object?)a switch
    {
        float x => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits((float)(object)b!),
        Vector3 x => Identical(x.X, ((Vector3)(object)b!).X) && Identical(x.Y, ((Vector3)(object)b!).Y) && Identical(x.Z, ((Vector3)(object)b!).Z),
        Quaternion x => Identical(x.X, ((Quaternion)(object)b!).X) && Identical(x.Y, ((Quaternion)(object)b!).Y)
                        && Identical(x.Z, ((Quaternion)(object)b!).Z) && Identical(x.W, ((Quaternion)(object)b!).W),
        _ when !typeof(T).IsValueType => ReferenceEquals(a, b),
        _ => EqualityComparer<T>.Default.Equals(a, b),
    };

    /// <summary>
    /// The marker must be up exactly when a watched value was assigned. The other two checks hold
    /// for changed and unchanged values alike: a replacement raises no component event and keeps
    /// the component object. Code that must notice a change therefore has to look at the marker,
    /// not at OnComponentReplaced.
    /// </summary>
    private static void AssertInPlace(Outcome outcome, bool assigned, bool watched)
    {
        Assert.Equal(assigned, outcome.Assigned);
        Assert.Equal(assigned && watched, outcome.Marker);
        Assert.Equal(0, outcome.FrameworkEvents);
        Assert.True(outcome.SameRecord);
    }

    /// <summary>
    /// In the row from 0 to -0 the held +0 must stay. The two are equal under ==, so only the bit
    /// comparison in Identical would reveal a stored -0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 2f, true)]
    [InlineData(0f, -0f, false)]
    [InlineData(float.NaN, float.NaN, false)]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(1f, float.NaN, true)]
    public void Float(float held, float value, bool assigned) =>
        AssertInPlace(Replace(held, value, (e, v) => e.AddTimeLeft(v), (e, v) => e.ReplaceTimeLeft(v), e => e.TimeLeft, GameComponentsLookup.TimeLeft), assigned, watched: false);

    /// <summary>
    /// Passing the marker index makes the helper watch AmountChanged as well, so replacing 5 with 5
    /// must leave that marker down.
    /// </summary>
    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(5, 6, true)]
    [InlineData(0, -1, true)]
    public void IntWatched(int held, int value, bool assigned) =>
        AssertInPlace(Replace(held, value, (e, v) => e.AddAmount(v), (e, v) => e.ReplaceAmount(v), e => e.Amount, GameComponentsLookup.Amount, GameComponentsLookup.AmountChanged), assigned, watched: true);

    [Theory]
    [InlineData(7L, 7L, false)]
    [InlineData(7L, 8L, true)]
    public void Long(long held, long value, bool assigned) =>
        AssertInPlace(Replace(held, value, (e, v) => e.AddStartUnixTime(v), (e, v) => e.ReplaceStartUnixTime(v), e => e.StartUnixTime, GameComponentsLookup.StartUnixTime), assigned, watched: false);

    [Theory]
    [InlineData(TimerTypeId.Build, TimerTypeId.Build, false)]
    [InlineData(TimerTypeId.Build, TimerTypeId.None, true)]
    public void Enumeration(TimerTypeId held, TimerTypeId value, bool assigned) =>
        AssertInPlace(Replace(held, value, (e, v) => e.AddTimerTypeId(v), (e, v) => e.ReplaceTimerTypeId(v), e => e.TimerTypeId, GameComponentsLookup.TimerTypeId), assigned, watched: false);

    /// <summary>
    /// Each row gives the held vector, the new one and whether an assignment is expected. One
    /// differing coordinate is enough, as 3 against 4 in the second row shows, while a changed sign
    /// of zero is not.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Vectors => new()
    {
        { new(1, 2, 3), new(1, 2, 3), false },
        { new(1, 2, 3), new(1, 2, 4), true },
        { new(0, 0, 0), new(-0f, 0, -0f), false },
        { new(1, float.NaN, 3), new(1, float.NaN, 3), true }, // a vector holding NaN always counts as changed
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Vector3Watched(Vector3 held, Vector3 value, bool assigned) =>
        AssertInPlace(Replace(held, value, (e, v) => e.AddWorldPosition(v), (e, v) => e.ReplaceWorldPosition(v), e => e.WorldPosition, GameComponentsLookup.WorldPosition, GameComponentsLookup.WorldPositionChanged), assigned, watched: true);

    /// <summary>
    /// The NaN row expects the opposite of the one in Vectors. The two types follow different
    /// equality rules, so using one comparison for both would fail one of the tables.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion, bool> Quaternions => new()
    {
        { Quaternion.Identity, Quaternion.Identity, false },
        { Quaternion.Identity, new(0, 0, 0.1f, 1), true },
        { new(float.NaN, 0, 0, 1), new(float.NaN, 0, 0, 1), false }, // quaternions compare NaN equal to NaN
        { new(0, 0, 0, 1), new(-0f, 0, 0, 1), false },
    };

    [Theory]
    [MemberData(nameof(Quaternions))]
    public void QuaternionWatched(Quaternion held, Quaternion value, bool assigned) =>
        AssertInPlace(Replace(held, value, (e, v) => e.AddWorldRotation(v), (e, v) => e.ReplaceWorldRotation(v), e => e.WorldRotation, GameComponentsLookup.WorldRotation, GameComponentsLookup.WorldRotationChanged), assigned, watched: true);

    /// <summary>
    /// Text is compared by content and with regard to case, so Wolf to wolf is a change. Null is an
    /// ordinary value here: it equals itself and differs from any text in either direction.
    /// </summary>
    [Theory]
    [InlineData("Wolf", "Wolf", false)]
    [InlineData("Wolf", "wolf", true)]
    [InlineData("Wolf", null, true)]
    [InlineData(null, null, false)]
    [InlineData(null, "Wolf", true)]
    public void TextWatched(string? held, string? value, bool assigned)
    {
        // An equal text in another string object is still equal.
        var copy = value is null ? null : new string(value.AsSpan());
        // Identical compares strings by reference, so storing the copy over an equal held text
        // would show up as an assignment.
        AssertInPlace(Replace(held, copy, (e, v) => e.AddName(v!), (e, v) => e.ReplaceName(v!), e => e.Name, GameComponentsLookup.Name, GameComponentsLookup.NameChanged), assigned, watched: true);
    }

    [Fact]
    public void ListsCompareByIdentityAndAHeldNullEqualsOnlyNull()
    {
        var held = new List<int> { 1 };
        // The Replace helper creates game entities, so this one repeats its steps for a quest
        // entity. The marker and event entries are constants here; what is measured is whether the
        // held reference changed and whether the component object stayed.
        Outcome Run(List<int>? h, List<int>? v)
        {
            var entity = new Contexts().quest.CreateEntity();
            entity.AddTargetIdList(h!);
            var record = entity.GetComponent(QuestComponentsLookup.TargetIdList);
            entity.ReplaceTargetIdList(v!);
            var now = (Code.Gameplay.Quests.QuestHandlers.TargetIdList)entity.GetComponent(QuestComponentsLookup.TargetIdList);
            return new Outcome(!ReferenceEquals(now.Value, h), false, 0, ReferenceEquals(record, now));
        }

        held.Add(2); // contents changed in place: the same list is still the same value
        AssertInPlace(Run(held, held), assigned: false, watched: false);
        // By now held contains 1 and 2, so the new list matches it in content and differs only as
        // an object, which is enough to assign.
        AssertInPlace(Run(held, [1, 2]), assigned: true, watched: false);
        AssertInPlace(Run(null, null), assigned: false, watched: false);
        AssertInPlace(Run(null, held), assigned: true, watched: false);
        AssertInPlace(Run(held, null), assigned: true, watched: false);
    }

    [Fact]
    public void EngineObjectsCompareAsTheSameObjectWithDestroyedEqualToNull()
    {
        var first = new SceneObject("first", null).Transform;
        var second = new SceneObject("second", null).Transform;
        var destroyed = new SceneObject("gone", null);
        EngineObject.DestroyImmediate(destroyed);
        // The rows below rely on this: destroying a scene object also marks its transform as
        // destroyed, while the C# reference stays usable.
        Assert.True(destroyed.Transform.IsDestroyed);

        Outcome Run(Transform? h, Transform? v) =>
            Replace(h, v, (e, x) => e.AddTransform(x!), (e, x) => e.ReplaceTransform(x!), e => e.Transform, GameComponentsLookup.Transform);

        AssertInPlace(Run(first, first), assigned: false, watched: false);
        AssertInPlace(Run(first, second), assigned: true, watched: false);
        // Since the two count as equal, nothing is written: the entity goes on holding the
        // destroyed transform and does not switch to null. The next row is the mirror case, where
        // null stays.
        AssertInPlace(Run(destroyed.Transform, null), assigned: false, watched: false);
        AssertInPlace(Run(null, destroyed.Transform), assigned: false, watched: false);
        AssertInPlace(Run(null, first), assigned: true, watched: false);
        AssertInPlace(Run(first, null), assigned: true, watched: false);
    }

    [Fact]
    public void ReplaceOfAnAbsentValueAddsItWithOneReportAndOneMarker()
    {
        var entity = new Contexts().game.CreateEntity();
        var added = new List<int>();
        entity.OnComponentAdded += (_, i, _) => added.Add(i);
        // Replace returns the entity it was called on, so calls can be chained here as well.
        Assert.Same(entity, entity.ReplaceAmount(3));
        // Unlike a replacement of a held value, this path does raise OnComponentAdded: once for
        // the value and then once for its marker, in that order.
        Assert.Equal([GameComponentsLookup.Amount, GameComponentsLookup.AmountChanged], added);
        Assert.Equal(3, entity.Amount);
    }
}
