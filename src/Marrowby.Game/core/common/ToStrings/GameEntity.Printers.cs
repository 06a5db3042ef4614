using System.Globalization;
using Code.Common.ToStrings;

/// <summary>The text of a game entity, cached by its printer and chosen by the lowest-indexed component that has a printer.</summary>
public sealed partial class GameEntity
{
    private EntityPrinter? _printer;

    static partial void RegisterComponentPrinters(Dictionary<string, Func<GameEntity, string>> printers)
    {
        printers.Add("View", entity => entity.PrintView());
        printers.Add("Name", entity => entity.PrintName());
        printers.Add("AutoSaveTimer", entity => entity.PrintAutoSaveTimer());
        printers.Add("Effect", entity => entity.PrintEffect());
    }

    partial void PrintCachedText(ref string? text)
    {
        _printer ??= new EntityPrinter(this);
        text = _printer.BuildToString();
    }

    public static string BuildEntityString(string? entityType, params string?[] parts) => EntityStrings.Build(entityType, parts);

    /// <summary>"Id:{0}" when the entity has an id, then the name of the view's scene object.</summary>
    public string PrintView() => BuildEntityString(IdPart(), hasView ? View?.Name : null);

    /// <summary>The name, then "Id:{0}".</summary>
    public string PrintName() => BuildEntityString(hasName ? Name : null, IdPart());

    public string PrintEffect() => BuildEntityString("Effect", IdPart(), hasEffectTypeId ? EffectTypeId.ToString() : null);

    public string PrintAutoSaveTimer() =>
        BuildEntityString("AutoSave", IdPart(), hasTimeLeft ? "TimeLeft:" + TimeLeft.ToString(CultureInfo.CurrentCulture) : null);

    private string? IdPart() => hasId ? "Id:" + Id.ToString(CultureInfo.InvariantCulture) : null;
}
