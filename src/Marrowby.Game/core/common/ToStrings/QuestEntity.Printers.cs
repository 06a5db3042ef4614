using System.Globalization;
using Code.Common.ToStrings;

/// <summary>Quests print their title, id and guid; quest handlers their type.</summary>
public sealed partial class QuestEntity
{
    private EntityPrinter? _printer;

    static partial void RegisterComponentPrinters(Dictionary<string, Func<QuestEntity, string>> printers)
    {
        printers.Add("Quest", entity => entity.PrintQuest());
        printers.Add("QuestHandler", entity => entity.PrintQuestHandler());
    }

    partial void PrintCachedText(ref string? text)
    {
        _printer ??= new EntityPrinter(this);
        text = _printer.BuildToString();
    }

    private string PrintQuest() => BuildEntityString(
        "Quest",
        hasTitle ? "\"" + Title + "\"" : null,
        hasId ? "Id:" + Id.ToString(CultureInfo.InvariantCulture) : null,
        hasGuid ? "Guid:" + Guid : null);

    /// <summary>"Type:" and the member name of the handler type, or its number when it has no name.</summary>
    private string PrintQuestHandler() => BuildEntityString("QuestHandler", hasQuestHandlerTypeId ? "Type:" + QuestHandlerTypeId : null);

    private static string BuildEntityString(string? entityType, params string?[] parts) => EntityStrings.Build(entityType, parts);
}
