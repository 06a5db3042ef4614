/*
 * Checks the generated-style component members of entities: the Changed markers that accompany
 * watched components, and how component objects are shared, swapped or reused. The marker tests
 * put an entity in a start state, clear the marker, act, and then look at whether it was raised
 * again. The clearing matters because adding a watched value already raises its marker. The
 * remaining tests compare object references, since whether two entities hold the same component
 * object decides who sees a later write.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Ecs;

public class ChangeMarkerTests
{
    private static GameEntity Entity() => new Contexts().game.CreateEntity();

    /// <summary>Puts the entity in a start state, clears the marker, runs one operation, reports whether it raised the marker.</summary>
    private static bool Raises(Action<GameEntity> start, Action<GameEntity> operation)
    {
        // The start action may raise a marker itself, as AddAmount does, so both markers are
        // cleared between it and the operation. Without that, "replace with an equal value" would
        // come out as true.
        var entity = Entity();
        start(entity);
        entity.isAmountChanged = false;
        entity.isHiddenChanged = false;
        operation(entity);
        return entity.isAmountChanged || entity.isHiddenChanged;
    }

    /// <summary>
    /// Each row holds a label, a start action, the operation and whether a marker is expected. The
    /// rule behind the rows is that the state must really differ afterwards: Amount 1 replaced by 1
    /// raises nothing, 1 replaced by 2 does, and so does replacing an absent value, which adds it.
    /// </summary>
    public static TheoryData<string, Action<GameEntity>, Action<GameEntity>, bool> Operations => new()
    {
        { "add", _ => { }, e => e.AddAmount(1), true },
        { "replace with an equal value", e => e.AddAmount(1), e => e.ReplaceAmount(1), false },
        { "replace with another value", e => e.AddAmount(1), e => e.ReplaceAmount(2), true },
        { "replace of an absent value", _ => { }, e => e.ReplaceAmount(2), true },
        { "remove", e => e.AddAmount(1), e => e.RemoveAmount(), true },
        { "safe remove of a present value", e => e.AddAmount(1), e => e.SafeRemoveAmount(), true },
        { "safe remove of an absent value", _ => { }, e => e.SafeRemoveAmount(), false },
        { "flag on", _ => { }, e => e.isHidden = true, true },
        { "flag on again", e => e.isHidden = true, e => e.isHidden = true, false },
        { "flag off", e => e.isHidden = true, e => e.isHidden = false, true },
        { "flag off again", _ => { }, e => e.isHidden = false, false },
        { "unwatched value", _ => { }, e => e.AddTimeLeft(1).ReplaceTimeLeft(2).RemoveTimeLeft(), false },
    };

    /// <summary>
    /// The label is passed as the assertion message, so a failing row names its operation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void MarkersFollowRealChangesOnly(string operation, Action<GameEntity> start, Action<GameEntity> act, bool raised) =>
        Assert.True(raised == Raises(start, act), operation);

    /// <summary>
    /// A refused add must leave both the old value 1 and the cleared marker as they were. On an
    /// empty entity, removing and reading Amount both throw, in contrast to SafeRemoveAmount, which
    /// accepts an absent value.
    /// </summary>
    [Fact]
    public void FailingOperationsRaiseNothing()
    {
        var entity = Entity().AddAmount(1);
        entity.isAmountChanged = false;
        Assert.Throws<EntityAlreadyHasComponentException>(() => entity.AddAmount(2));
        Assert.False(entity.isAmountChanged);
        Assert.Equal(1, entity.Amount);

        var empty = Entity();
        var failure = Assert.Throws<EntityDoesNotHaveComponentException>(() => empty.RemoveAmount());
        Assert.Contains("Cannot remove component 'Amount'", failure.Message, StringComparison.Ordinal);
        Assert.False(empty.isAmountChanged);
        Assert.Throws<EntityDoesNotHaveComponentException>(() => empty.Amount);
    }

    [Fact]
    public void AMarkerRaisedTwiceIsOneComponentAndOneReport()
    {
        var entity = Entity();
        var markerAdds = 0;
        // Counts only the marker's index, because AddAmount also reports the Amount component
        // itself through this event.
        entity.OnComponentAdded += (_, i, _) => markerAdds += i == GameComponentsLookup.AmountChanged ? 1 : 0;
        // Three real changes raise the marker three times, but it is already on after the first,
        // so only one add is reported until someone clears it.
        entity.AddAmount(1).ReplaceAmount(2).ReplaceAmount(3);
        entity.isAmountChanged = true;
        Assert.Equal(1, markerAdds);
        Assert.True(entity.isAmountChanged);
    }

    /// <summary>
    /// Component indices belong to one context. ActiveChanged is 0 in both tables while Active
    /// differs, so an index taken from one lookup class must not be used on another context's
    /// entity.
    /// </summary>
    [Fact]
    public void AWatchedTypeInTwoContextsRaisesEachContextsMarker()
    {
        var contexts = new Contexts();
        var quest = contexts.quest.CreateEntity();
        var game = contexts.game.CreateEntity();
        quest.isActive = true;
        Assert.True(quest.isActiveChanged);
        Assert.False(game.isActiveChanged);
        game.isActive = true;
        Assert.True(game.isActiveChanged);
        Assert.Equal(0, QuestComponentsLookup.ActiveChanged);
        Assert.Equal(0, GameComponentsLookup.ActiveChanged);
        Assert.NotEqual(QuestComponentsLookup.Active, GameComponentsLookup.Active);
    }

    /// <summary>
    /// A flag carries no data, so one object can sit on several entities at once. When a drops the
    /// flag, b still holds that object, and c must get the same one with nothing left over in the
    /// pool.
    /// </summary>
    [Fact]
    public void FlagsShareOneInstanceThroughThePool()
    {
        var context = new Contexts().game;
        var a = context.CreateEntity();
        var b = context.CreateEntity();
        a.isTimer = true;
        b.isTimer = true;
        var shared = a.GetComponent(GameComponentsLookup.Timer);
        Assert.Same(shared, b.GetComponent(GameComponentsLookup.Timer));

        a.isTimer = false;
        var c = context.CreateEntity();
        c.isTimer = true;
        Assert.Same(shared, c.GetComponent(GameComponentsLookup.Timer));
        Assert.Empty(context.CreateEntity().GetComponentPool(GameComponentsLookup.Timer));

        // A second context's first flag is the same class-wide instance.
        var other = new Contexts().game.CreateEntity();
        other.isTimer = true;
        Assert.Same(shared, other.GetComponent(GameComponentsLookup.Timer));
    }

    /// <summary>
    /// These flags lack the usual "is" prefix. Reading them back by component index shows that the
    /// setters add the component and do not merely store a bool.
    /// </summary>
    [Fact]
    public void BareAndHasNamedFlagPropertiesBehaveAsFlags()
    {
        var entity = Entity();
        entity.CanBeCollected = true;
        entity.hasVision = true;
        Assert.True(entity.HasComponent(GameComponentsLookup.CanBeCollected));
        Assert.True(entity.HasComponent(GameComponentsLookup.Vision));
        entity.hasVision = false;
        Assert.False(entity.hasVision);
    }

    /// <summary>
    /// Replacing 7 with an equal 7 still reports a replacement and puts in a new object, unlike
    /// Amount, where an equal value raises no marker. The first object is fetched beforehand so
    /// that the two can be compared.
    /// </summary>
    [Fact]
    public void FieldRecordsAreSwappedThroughTheFramework()
    {
        var entity = Entity().AddServeAtReceptionRequest(7);
        var first = entity.serveAtReceptionRequest;
        var replaced = 0;
        entity.OnComponentReplaced += (_, _, _, _) => replaced++;
        entity.ReplaceServeAtReceptionRequest(7);
        Assert.Equal(1, replaced);
        Assert.NotSame(first, entity.serveAtReceptionRequest);
        Assert.Equal(7, entity.serveAtReceptionRequest.ReceptionId);

        entity.AddStorageZoneItemRemovedEvent(3, Code.Gameplay.Loot.ItemTypeId.None, new System.Numerics.Vector3(1, 2, 3))
            .ReplaceStorageZoneItemRemovedEvent(4, Code.Gameplay.Loot.ItemTypeId.None, default);
        Assert.Equal(4, entity.storageZoneItemRemovedEvent.ZoneId);
    }

    /// <summary>
    /// A removed value record goes to the next entity that adds the same component. Code that keeps
    /// a reference past the removal would therefore read the other entity's value, here 5 where it
    /// had been 1.
    /// </summary>
    [Fact]
    public void ARemovedRecordIsReusedByTheNextAdd()
    {
        var context = new Contexts().game;
        var entity = context.CreateEntity().AddTimeLeft(1);
        var record = entity.GetComponent(GameComponentsLookup.TimeLeft);
        entity.RemoveTimeLeft();
        var other = context.CreateEntity().AddTimeLeft(5);
        Assert.Same(record, other.GetComponent(GameComponentsLookup.TimeLeft));
        Assert.Equal(5, other.TimeLeft);
    }
}
