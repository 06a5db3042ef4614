/*
 * Checks the lookups that find entities by a component's value, such as GetEntityWithId and
 * GetEntitiesWithOwnerId. Primary lookups give one entity or null, and the others give a set that
 * may be empty. Each index belongs to one context and is kept up to date as components are added,
 * replaced or removed and as entities are destroyed, so the tests change an entity and query again
 * at once. They also cover the awkward keys: duplicates, null, different case and equal
 * replacements.
 */
using Code.Gameplay.Loot;
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Ecs;

public class EntityIndexTests
{
    /// <summary>
    /// The index names are shared constants, but each context registers only some of them. Where
    /// keeps the order of names, so the expected lists must follow that order too.
    /// </summary>
    [Fact]
    public void EveryIndexIsRegisteredOnceOnItsContext()
    {
        var contexts = new Contexts();
        string[] names = [Contexts.Guid, Contexts.Id, Contexts.ItemTypeId, Contexts.LinkedQuestGuid, Contexts.LootItemTypeId, Contexts.OwnerId, Contexts.SceneEntityGuid];
        Assert.Equal(["Id", "LinkedQuestGuid", "LootItemTypeId", "OwnerId", "SceneEntityGuid"], names.Where(contexts.game.HasEntityIndex));
        Assert.Equal(["Guid", "Id", "LinkedQuestGuid"], names.Where(contexts.quest.HasEntityIndex));
        Assert.Equal(["Id", "ItemTypeId", "OwnerId"], names.Where(contexts.inventory.HasEntityIndex));
        Assert.DoesNotContain(names, contexts.input.HasEntityIndex);
        Assert.DoesNotContain(names, contexts.shop.HasEntityIndex);
    }

    /// <summary>
    /// Id 1 is used in the game and inventory contexts at the same time without a clash, because
    /// keys are unique only within one context. An unknown or destroyed id gives null, not an
    /// exception.
    /// </summary>
    [Fact]
    public void PrimaryLookupsFindTheEntityAtOnceAndNothingAfterDestruction()
    {
        var contexts = new Contexts();
        Assert.Null(contexts.game.GetEntityWithId(1));
        var entity = contexts.game.CreateEntity().AddId(1);
        Assert.Same(entity, contexts.game.GetEntityWithId(1));
        Assert.Null(contexts.quest.GetEntityWithId(1));
        Assert.Null(contexts.inventory.GetEntityWithId(1));

        var item = contexts.inventory.CreateEntity().AddId(1);
        Assert.Same(item, contexts.inventory.GetEntityWithId(1));
        Assert.Same(entity, contexts.game.GetEntityWithId(1));

        entity.Destroy();
        Assert.Null(contexts.game.GetEntityWithId(1));
    }

    [Fact]
    public void LookupsFollowAnIndexRegisteredAgainUnderTheSameName()
    {
        var contexts = new Contexts();
        var first = contexts.game.CreateEntity().AddId(1);
        Assert.Same(first, contexts.game.GetEntityWithId(1)); // the helper now holds the index

        // Once the index is removed, the lookup must fail rather than answer from the one it used
        // before.
        contexts.game.RemoveEntityIndex(Contexts.Id);
        Assert.Throws<ContextEntityIndexDoesNotExistException>(() => contexts.game.GetEntityWithId(1));

        // The new index adds 100 to each key, so the entity with Id 1 is found under 101 only.
        // That tells the two indices apart, and also shows that a new index takes in entities
        // already in its group.
        var replacement = new PrimaryEntityIndex<GameEntity, int>(Contexts.Id, contexts.game.GetGroup(GameMatcher.Id),
            static (_, component) => ((Code.Infrastructure.EntityComponentSystem.Id)component).Value + 100);
        contexts.game.AddEntityIndex(replacement);
        Assert.Null(contexts.game.GetEntityWithId(1));
        Assert.Same(first, contexts.game.GetEntityWithId(101));
    }

    /// <summary>
    /// AddId throws for the second entity, and key 4 still leads to the first one.
    /// </summary>
    [Fact]
    public void ASecondEntityUnderAPrimaryKeyFails()
    {
        var contexts = new Contexts();
        var first = contexts.game.CreateEntity().AddId(4);
        var failure = Assert.Throws<EntityIndexException>(() => contexts.game.CreateEntity().AddId(4));
        Assert.Contains("Entity for key '4' already exists!", failure.Message, StringComparison.Ordinal);
        Assert.Same(first, contexts.game.GetEntityWithId(4));
    }

    [Fact]
    public void NonUniqueLookupsHandOutAReadOnlyViewOfTheLiveSet()
    {
        var contexts = new Contexts();
        // Asking for a key that nobody uses yet still gives a set, and that same object later
        // fills up. A caller may keep it, but must expect its contents to change as entities come
        // and go.
        var owned = contexts.game.GetEntitiesWithOwnerId(9);
        Assert.Empty(owned);
        var a = contexts.game.CreateEntity().AddOwnerId(9);
        var b = contexts.game.CreateEntity().AddOwnerId(9);
        Assert.Same(owned, contexts.game.GetEntitiesWithOwnerId(9));
        Assert.Equal(2, owned.Count);
        Assert.True(owned.Contains(a) && owned.Contains(b));
        // The view must not be castable to ICollection, through which a caller could add or remove
        // entities behind the index's back.
        Assert.IsNotAssignableFrom<ICollection<GameEntity>>(owned);

        a.Destroy();
        Assert.Equal([b], owned);
        Assert.Empty(contexts.inventory.GetEntitiesWithOwnerId(9));
    }

    /// <summary>
    /// Quest guids are not unique, so two entities may share "q-1". A null key can be stored in the
    /// component, but the entity is then not filed, and looking up null gives an empty set instead
    /// of throwing.
    /// </summary>
    [Fact]
    public void TextKeysAreCaseSensitiveAndNullFindsNothing()
    {
        var contexts = new Contexts();
        var quest = contexts.quest.CreateEntity().AddGuid("q-1");
        var twin = contexts.quest.CreateEntity().AddGuid("q-1");
        Assert.Equal(2, contexts.quest.GetEntitiesWithGuid("q-1").Count);
        Assert.Empty(contexts.quest.GetEntitiesWithGuid("Q-1"));

        var unnamed = contexts.game.CreateEntity().AddSceneEntityGuid(null!);
        Assert.True(unnamed.hasSceneEntityGuid);
        Assert.Empty(contexts.game.GetEntitiesWithSceneEntityGuid(null!));
        Assert.Empty(contexts.game.GetEntitiesWithLinkedQuestGuid("q-1"));
        _ = (quest, twin);
    }

    /// <summary>
    /// The same enum value serves as key in two contexts, and each lookup returns only its own
    /// context's entity.
    /// </summary>
    [Fact]
    public void EnumerationKeysFileByValue()
    {
        var contexts = new Contexts();
        var loot = contexts.game.CreateEntity().AddLootItemTypeId(ItemTypeId.None);
        var item = contexts.inventory.CreateEntity().AddItemTypeId(ItemTypeId.None);
        Assert.Equal([loot], contexts.game.GetEntitiesWithLootItemTypeId(ItemTypeId.None));
        Assert.Equal([item], contexts.inventory.GetEntitiesWithItemTypeId(ItemTypeId.None));
    }

    [Fact]
    public void ReplacingAKeyMovesTheEntityAndAnEqualKeyIsANoOp()
    {
        var contexts = new Contexts();
        var entity = contexts.game.CreateEntity().AddId(1).AddOwnerId(5);
        // AddId raised the marker, so it is cleared here to let the equal replacement be judged
        // alone.
        entity.isIdChanged = false;
        var record = entity.GetComponent(GameComponentsLookup.Id);
        var reports = 0;
        entity.OnComponentReplaced += (_, _, _, _) => reports++;

        // Equal keys must cause no event, no new record and no marker, so nothing that listens for
        // changes runs needlessly.
        entity.ReplaceId(1).ReplaceOwnerId(5);
        Assert.Equal(0, reports);
        Assert.Same(record, entity.GetComponent(GameComponentsLookup.Id));
        Assert.False(entity.isIdChanged);

        entity.ReplaceId(2).ReplaceOwnerId(6);
        // One report for Id and one for OwnerId; the equal replacements before them added none.
        Assert.Equal(2, reports);
        Assert.True(entity.isIdChanged);
        Assert.Null(contexts.game.GetEntityWithId(1));
        Assert.Same(entity, contexts.game.GetEntityWithId(2));
        Assert.Empty(contexts.game.GetEntitiesWithOwnerId(5));
        Assert.Equal([entity], contexts.game.GetEntitiesWithOwnerId(6));

        var item = contexts.inventory.CreateEntity().AddOwnerId(1).AddItemTypeId(ItemTypeId.None);
        item.ReplaceOwnerId(2);
        Assert.Equal([item], contexts.inventory.GetEntitiesWithOwnerId(2));
        Assert.Empty(contexts.inventory.GetEntitiesWithOwnerId(1));
    }

    /// <summary>
    /// Removal must take the entity out from under "a" before the new key is filed; otherwise it
    /// would be found under both.
    /// </summary>
    [Fact]
    public void RemovingAndAddingAKeyAgainFilesUnderTheNewKeyOnly()
    {
        var contexts = new Contexts();
        var handler = contexts.quest.CreateEntity().AddLinkedQuestGuid("a");
        handler.RemoveLinkedQuestGuid().AddLinkedQuestGuid("b");
        Assert.Empty(contexts.quest.GetEntitiesWithLinkedQuestGuid("a"));
        Assert.Equal([handler], contexts.quest.GetEntitiesWithLinkedQuestGuid("b"));
    }
}
