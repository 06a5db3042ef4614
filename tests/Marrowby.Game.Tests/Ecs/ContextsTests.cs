/*
 * Checks the Contexts object that ties the five contexts together, along with the lookup tables,
 * matchers and component accessors built around it. Each test makes its own Contexts, so entities
 * and indices do not carry over. The exception is the static sharedInstance, which one test sets
 * and must clear again. Several tests use reflection, because agreement between tables and
 * constants, or the visibility of a getter, cannot be seen through normal calls.
 */
using Marrowby.Platform.Ecs;

namespace Marrowby.Game.Tests.Ecs;

public class ContextsTests
{
    [Fact]
    public void AllContextsIsANewArrayInTheFixedOrder()
    {
        var contexts = new Contexts();
        var first = contexts.allContexts;
        var second = contexts.allContexts;
        Assert.NotSame(first, second);
        Assert.Equal<IContext>([contexts.game, contexts.input, contexts.inventory, contexts.quest, contexts.shop], first);
        Assert.Equal(["Game", "Input", "Inventory", "Quest", "Shop"], first.Select(c => c.contextInfo.name));
        // Overwriting a slot in one array must not show in the other, so callers can change their
        // copy without disturbing the contexts.
        first[0] = contexts.shop;
        Assert.Same(contexts.game, second[0]);
    }

    /// <summary>
    /// The runtime throws ArrayTypeMismatchException when an object is stored in an array whose
    /// element type does not fit. The refusal must come before any state changes: Velocity stays
    /// absent, Id stays 7 and the index still finds the entity.
    /// </summary>
    [Fact]
    public void AComponentOfAnotherTypeThanItsIndexDeclaresIsRefusedWhenAdded()
    {
        var contexts = new Contexts();
        var entity = contexts.game.CreateEntity().AddId(7);
        var wrong = new Code.Infrastructure.EntityComponentSystem.WorldPosition();

        Assert.Throws<ArrayTypeMismatchException>(() => entity.AddComponent(GameComponentsLookup.Velocity, wrong));
        Assert.Throws<ArrayTypeMismatchException>(() => entity.ReplaceComponent(GameComponentsLookup.Id, wrong));

        Assert.False(entity.hasVelocity);
        Assert.Equal(7, entity.Id);
        Assert.Same(entity, contexts.game.GetEntityWithId(7));
    }

    [Fact]
    public void ContextsMakeTheirOwnEntitiesFromTheLookupTables()
    {
        var contexts = new Contexts();
        Assert.IsType<QuestEntity>(contexts.quest.CreateEntity());
        Assert.IsType<SafeAERC>(contexts.inventory.CreateEntity().aerc);
        Assert.Equal(0, contexts.input.CreateEntity().creationIndex);
        Assert.Same(GameComponentsLookup.componentNames, contexts.game.contextInfo.componentNames);
        Assert.Same(GameComponentsLookup.componentTypes, contexts.game.contextInfo.componentTypes);
        Assert.Equal(GameComponentsLookup.TotalComponents, contexts.game.totalComponents);
        // The shop context has no component types at all, yet it must still create, count and
        // reset entities.
        Assert.Equal(0, ShopComponentsLookup.TotalComponents);
        Assert.NotNull(contexts.shop.CreateEntity());
        contexts.Reset();
        Assert.Equal(0, contexts.shop.count);
    }

    /// <summary>
    /// A component's index is its position in both arrays, so the names, types and constants have
    /// to line up. For every i, the constant named names[i] must equal i; a shifted entry would
    /// make one component's accessor reach another's slot.
    /// </summary>
    [Fact]
    public void LookupTablesAgreeWithTheirConstants()
    {
        foreach (var lookup in new[] { typeof(GameComponentsLookup), typeof(InputComponentsLookup), typeof(InventoryComponentsLookup), typeof(QuestComponentsLookup), typeof(ShopComponentsLookup) })
        {
            var names = (string[])lookup.GetField("componentNames")!.GetValue(null)!;
            var types = (Type[])lookup.GetField("componentTypes")!.GetValue(null)!;
            var total = (int)lookup.GetField("TotalComponents")!.GetValue(null)!;
            // IsLiteral picks out the const fields and so leaves out the two arrays.
            // TotalComponents is a const too but not an index, so it is excluded by name.
            var constants = lookup.GetFields().Where(f => f.IsLiteral && f.Name != "TotalComponents").ToDictionary(f => f.Name, f => (int)f.GetValue(null)!);
            Assert.Equal(total, names.Length);
            Assert.Equal(total, types.Length);
            Assert.Equal(total, constants.Count);
            for (var i = 0; i < total; i++)
            {
                Assert.Equal(i, constants[names[i]]);
                Assert.True(typeof(IComponent).IsAssignableFrom(types[i]));
            }
        }
        Assert.Equal(typeof(Code.Gameplay.Quests.Active), QuestComponentsLookup.componentTypes[QuestComponentsLookup.Active]);
        // The same Active type is listed in two contexts, each at its own index.
        Assert.Equal(typeof(Code.Gameplay.Quests.Active), GameComponentsLookup.componentTypes[GameComponentsLookup.Active]);
        // The constant is named without the Component suffix that the type carries.
        Assert.Equal(typeof(Code.Gameplay.Timers.TimerTypeIdComponent), GameComponentsLookup.componentTypes[GameComponentsLookup.TimerTypeId]);
    }

    /// <summary>
    /// The per-component properties return one stored matcher, so repeated use allocates nothing
    /// new, while AllOf builds a separate matcher even for a single component.
    /// </summary>
    [Fact]
    public void MatchersAreCachedPerComponentAndShareTheNameTable()
    {
        Assert.Same(GameMatcher.Id, GameMatcher.Id);
        Assert.Equal([GameComponentsLookup.Id], GameMatcher.Id.indices);
        Assert.Same(GameComponentsLookup.componentNames, ((ICompoundMatcher<GameEntity>)GameMatcher.Id).componentNames);
        Assert.Same(GameComponentsLookup.componentNames, ((ICompoundMatcher<GameEntity>)GameMatcher.Timer).componentNames);
        Assert.NotSame(GameMatcher.Timer, GameMatcher.AllOf(GameMatcher.Timer));
        Assert.Equal([QuestComponentsLookup.Id], QuestMatcher.Id.indices);
    }

    [Fact]
    public void SharedInstanceStoresWhatItIsGivenAndNothingElseFillsIt()
    {
        // The field is static, so a value left by other code is cleared before the unset case is
        // tested. Null is accepted by the setter, and the getter then throws instead of returning
        // it.
        Contexts.sharedInstance = null!;
        try
        {
            _ = new Contexts();
            var unset = Assert.Throws<InvalidOperationException>(() => Contexts.sharedInstance);
            Assert.Contains("not set", unset.Message, StringComparison.Ordinal);

            var first = new Contexts();
            var second = new Contexts();
            Contexts.sharedInstance = first;
            Assert.Same(first, Contexts.sharedInstance);
            Contexts.sharedInstance = second;
            Assert.Same(second, Contexts.sharedInstance);

            Contexts.sharedInstance = null!;
            Assert.Throws<InvalidOperationException>(() => Contexts.sharedInstance);
        }
        finally
        {
            // Runs even when an assertion fails, so that no later test sees this test's contexts.
            Contexts.sharedInstance = null!;
        }
    }

    [Fact]
    public void AValueComponentsRecordGetterIsPublicOnGameEntitiesOnly()
    {
        // NonPublic is needed to find the getters that are expected to be hidden; without it
        // GetProperty would return null for them.
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        Assert.True(typeof(GameEntity).GetProperty("amount", flags)!.GetMethod!.IsPublic);
        Assert.True(typeof(GameEntity).GetProperty("worldPosition", flags)!.GetMethod!.IsPublic);
        Assert.False(typeof(InventoryEntity).GetProperty("amount", flags)!.GetMethod!.IsPublic);
        Assert.False(typeof(QuestEntity).GetProperty("id", flags)!.GetMethod!.IsPublic);

        var entity = new Contexts().game.CreateEntity().AddAmount(4);
        var record = typeof(GameEntity).GetProperty("amount")!;
        var held = Assert.IsType<Code.Common.Amount>(record.GetValue(entity));
        Assert.Equal(4, held.Value);
        // ReplaceAmount writes the new value into the record already held, so a reference taken
        // earlier stays current and no longer shows 4.
        Assert.Same(held, record.GetValue(entity.ReplaceAmount(5)));
    }
}
