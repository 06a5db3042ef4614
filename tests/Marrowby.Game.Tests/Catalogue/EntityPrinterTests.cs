/*
 * Pins the exact text that game, quest, input and inventory entities return from ToString. The
 * theories pair an expected text with an action that sets up a new entity, and the facts follow
 * one entity through several changes. The text is cached: adding or removing a component drops it,
 * while writing a new value into an existing component does not, so a printed value can lag
 * behind. Every test gets its own Contexts and runs under the invariant culture.
 */
using System.Globalization;
using Code.Gameplay.Effects;
using Code.Gameplay.Quests;
using Code.Infrastructure.EntityComponentSystem.Views;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Catalogue;

/// <summary>The texts entities print for logs and failure messages, and when those texts are rebuilt.</summary>
public sealed class EntityPrinterTests : IDisposable
{
    /// <summary>
    /// Captured by the field initialiser, which runs before the constructor body replaces the
    /// culture, so Dispose can put the former one back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly Contexts contexts = new();

    /// <summary>
    /// Numbers are part of the texts: under a culture with a decimal comma, 2.5 would print as
    /// "2,5" and the expectations would fail.
    /// </summary>
    public EntityPrinterTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    private static EntityView ViewNamed(string name) => SceneObject.CreateDetached(name).AddComponent<EntityView>();

    /// <summary>
    /// AddAmount also raises the AmountChanged marker, which has the lower index and is printed
    /// unless it is cleared first. An effect's text ignores the name, and a view's name is used
    /// just when there is no Name component. A null name, or a view alone, leaves an empty first
    /// part, hence the leading blank in " Id:3" and " Wolf". A timer without the auto-save flag
    /// prints the bare component name "TimeLeft".
    /// </summary>
    public static TheoryData<string, Action<GameEntity>> GameTexts => new()
    {
        { "No components", _ => { } },
        { "Amount", e => e.AddAmount(1).AddTransform(null!).isAmountChanged = false },
        { "AmountChanged", e => e.AddAmount(1).AddTransform(null!) },
        { "TransformComponent", e => e.AddTransform(null!) },
        { "Effect Id:12 Damage", e => e.AddId(12).AddEffectTypeId(EffectTypeId.Damage).isEffect = true },
        { "Effect Id:12 Damage", e => e.AddId(12).AddEffectTypeId(EffectTypeId.Damage).AddName("Ignored").isEffect = true },
        { "Effect Id:7", e => e.AddId(7).isEffect = true },
        { "Player Id:3", e => e.AddName("Player").AddId(3) },
        { " Id:3", e => e.AddName(null!).AddId(3) },
        { "Player Id:1", e => e.AddName("Player").AddId(1).AddView(ViewNamed("Wolf")) },
        { "Id:3 Wolf", e => e.AddId(3).AddView(ViewNamed("Wolf")) },
        { " Wolf", e => e.AddView(ViewNamed("Wolf")) },
        { "AutoSave Id:5 TimeLeft:2.5", e => e.AddId(5).AddTimeLeft(2.5f).isAutoSaveTimer = true },
        { "AutoSave Id:5", e => e.AddId(5).isAutoSaveTimer = true },
        { "AutoSave TimeLeft:5", e => e.AddTimeLeft(5f).isAutoSaveTimer = true },
        { "TimeLeft", e => e.AddTimeLeft(1f).isTimer = true },
    };

    [Theory]
    [MemberData(nameof(GameTexts))]
    public void GameEntitiesPrintThroughTheirLowestIndexedPrintableComponent(string expected, Action<GameEntity> setUp)
    {
        var entity = contexts.game.CreateEntity();
        setUp(entity);
        Assert.Equal(expected, entity.ToString());
    }

    [Fact]
    public void EntityNameOfNoComponentsIsUnknownAndPartsJoinWithSingleBlanks()
    {
        // EntityName with an empty component list gives "Unknown", whereas ToString on an empty
        // entity gives "No components".
        Assert.Equal("Unknown", contexts.game.CreateEntity().EntityName([]));
        // Null and empty parts after the first are skipped together with their blank. The first
        // part is kept even when null, which is why the last case begins with a blank.
        Assert.Equal("X a b", GameEntity.BuildEntityString("X", "a", "", null, "b"));
        Assert.Equal("X", GameEntity.BuildEntityString("X", "", null));
        Assert.Equal(" a", GameEntity.BuildEntityString(null, "a"));
    }

    [Fact]
    public void TheTextIsRebuiltOnlyAfterAFrameworkEvent()
    {
        var timer = contexts.game.CreateEntity().AddId(5).AddTimeLeft(2.5f);
        timer.isAutoSaveTimer = true;
        Assert.Equal("AutoSave Id:5 TimeLeft:2.5", timer.ToString());

        // Writes into the existing component and raises no event, so the cached text still shows
        // 2.5.
        timer.ReplaceTimeLeft(1f);
        Assert.Equal("AutoSave Id:5 TimeLeft:2.5", timer.ToString());

        // The request flag does not appear in the text, but adding it drops the cached one, and
        // the rebuild picks up the 1 written earlier.
        timer.isRequest = true;
        Assert.Equal("AutoSave Id:5 TimeLeft:1", timer.ToString());

        // the first in-place change of a watched value raises its marker, a framework event
        var named = contexts.game.CreateEntity().AddName("Wolf");
        // Adding a watched value sets its marker, so the marker is cleared here. Otherwise
        // ReplaceName would find it already set and there would be no new event to drop the cached
        // text.
        named.isNameChanged = false;
        Assert.Equal("Wolf", named.ToString());
        named.ReplaceName("Bear");
        Assert.Equal("Bear", named.ToString());
    }

    [Fact]
    public void AReusedEntityObjectPrintsItsNewComponents()
    {
        var first = contexts.game.CreateEntity().AddName("Wolf").AddId(2);
        Assert.Equal("Wolf Id:2", first.ToString());
        first.Destroy();

        var second = contexts.game.CreateEntity();
        // The context hands the destroyed object out again, so the checks below show that neither
        // the old text nor the old Id survives the reuse.
        Assert.Same(first, second);
        second.AddName("Bear");
        Assert.Equal("Bear", second.ToString());
        second.AddId(9);
        Assert.Equal("Bear Id:9", second.ToString());
    }

    [Fact]
    public void FailureMessagesNameTheEntityByItsText()
    {
        var entity = contexts.game.CreateEntity().AddName("Player").AddId(1);
        // Reading a component the entity lacks throws, and the message uses the entity's text,
        // which makes the printed name part of error reports.
        var failure = Assert.ThrowsAny<Exception>(() => entity.Amount);
        Assert.Contains("Cannot get component 'Amount' from Player Id:1!", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A title that is present is quoted even when empty or null, and an empty Guid still prints
    /// its label; a component that is absent prints nothing. Quest wins when both flags are set. An
    /// enum value without a name, 99 here, prints as its number. With neither flag the
    /// lowest-indexed component's type name is used.
    /// </summary>
    public static TheoryData<string, Action<QuestEntity>> QuestTexts => new()
    {
        { "Quest \"Chop wood\" Id:4 Guid:q-1", e => e.AddTitle("Chop wood").AddId(4).AddGuid("q-1").isQuest = true },
        { "Quest Id:4 Guid:q-1", e => e.AddId(4).AddGuid("q-1").isQuest = true },
        { "Quest \"\"", e => e.AddTitle("").isQuest = true },
        { "Quest \"\"", e => e.AddTitle(null!).isQuest = true },
        { "Quest Guid:", e => e.AddGuid("").isQuest = true },
        { "Quest", e => e.isQuest = true },
        { "Quest Id:2", e => { e.AddId(2).isQuest = true; e.isQuestHandler = true; } },
        { "QuestHandler Type:Kill", e => e.AddQuestHandlerTypeId(QuestHandlerTypeId.Kill).isQuestHandler = true },
        { "QuestHandler Type:99", e => e.AddQuestHandlerTypeId((QuestHandlerTypeId)99).isQuestHandler = true },
        { "QuestHandler", e => e.isQuestHandler = true },
        { "StartupQuestHintShown", e => e.isStartupQuestHintShown = true },
        { "CinematicTypeIdComponent", e => e.AddCinematicTypeId(default).AddTargetProgress(1) },
        { "No components", _ => { } },
    };

    [Theory]
    [MemberData(nameof(QuestTexts))]
    public void QuestEntitiesPrintAsQuestsHandlersOrTheirFirstComponent(string expected, Action<QuestEntity> setUp)
    {
        var entity = contexts.quest.CreateEntity();
        setUp(entity);
        Assert.Equal(expected, entity.ToString());
    }

    [Fact]
    public void AQuestTitleChangedInPlaceShowsAfterTheNextEvent()
    {
        var quest = contexts.quest.CreateEntity().AddTitle("Old");
        quest.isQuest = true;
        Assert.Equal("Quest \"Old\"", quest.ToString());
        quest.ReplaceTitle("New");
        // The title was written in place, so the old one is still printed until AddId below causes
        // a rebuild.
        Assert.Equal("Quest \"Old\"", quest.ToString());
        quest.AddId(1);
        Assert.Equal("Quest \"New\" Id:1", quest.ToString());
    }

    /// <summary>
    /// The vertical axis is left out of the "Input" text, so an input entity with that axis alone
    /// prints just "Input". Without the input flag the text falls back to the name of the first
    /// component, horizontal before vertical.
    /// </summary>
    public static TheoryData<string, Action<InputEntity>> InputTexts => new()
    {
        { "Input H:1", e => e.AddHorizontalAxis(1f).AddVerticalAxis(0.5f).isInput = true },
        { "Input H:-0.25", e => e.AddHorizontalAxis(-0.25f).isInput = true },
        { "Input", e => e.AddVerticalAxis(1f).isInput = true },
        { "HorizontalAxis", e => e.AddHorizontalAxis(1f).AddVerticalAxis(1f) },
        { "VerticalAxis", e => e.AddVerticalAxis(1f) },
        { "No components", _ => { } },
    };

    [Theory]
    [MemberData(nameof(InputTexts))]
    public void TheInputEntityPrintsItsHorizontalAxis(string expected, Action<InputEntity> setUp)
    {
        var entity = contexts.input.CreateEntity();
        setUp(entity);
        Assert.Equal(expected, entity.ToString());
    }

    [Fact]
    public void AxesWrittenInPlaceShowAfterTheNextEvent()
    {
        var input = contexts.input.CreateEntity().AddHorizontalAxis(1f).AddVerticalAxis(0f);
        input.isInput = true;
        Assert.Equal("Input H:1", input.ToString());
        input.ReplaceHorizontalAxis(0.5f);
        Assert.Equal("Input H:1", input.ToString());
        // Removing a component counts as an event too, even one the text does not mention, and it
        // brings out the 0.5 written before.
        input.RemoveVerticalAxis();
        Assert.Equal("Input H:0.5", input.ToString());
        Assert.Equal("Unknown", input.EntityName([]));
    }

    [Fact]
    public void InventoryEntriesKeepTheFrameworkText()
    {
        var entry = contexts.inventory.CreateEntity().AddId(3).AddAmount(2);
        entry.isInventoryItem = true;
        // Components are listed by index, not in the order they were added: Id went in first but
        // comes third. The 0 in Entity_0 depends on this being the first entity of a new context.
        Assert.Equal("Entity_0(AmountChanged, Amount, Id, InventoryItem)", entry.ToString());
        Assert.False(typeof(Code.Common.ToStrings.INamedEntity).IsAssignableFrom(entry.GetType()));
    }
}
