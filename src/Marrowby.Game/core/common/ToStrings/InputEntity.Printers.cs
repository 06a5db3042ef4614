/*
 * Supplies the input entity's log text: PrintCachedText hands the work to an EntityPrinter,
 * created on first use, which rebuilds the text only after a component change.
 */
using System.Globalization;
using Code.Common.ToStrings;

/// <summary>The input entity prints its horizontal axis; the vertical one never shows.</summary>
public sealed partial class InputEntity
{
    private EntityPrinter? _printer;

    static partial void RegisterComponentPrinters(Dictionary<string, Func<InputEntity, string>> printers)
    {
        printers.Add("Input", entity => entity.PrintInput());
    }

    partial void PrintCachedText(ref string? text)
    {
        _printer ??= new EntityPrinter(this);
        text = _printer.BuildToString();
    }

    private string PrintInput()
    {
        // The slot stays null without a horizontal axis and is then skipped, giving "Input"; an
        // axis of 1 gives "Input H:1".
        var parts = new string?[1];
        if (hasHorizontalAxis) parts[0] = "H:" + HorizontalAxis.ToString(CultureInfo.CurrentCulture);
        return BuildEntityString("Input", parts);
    }

    private static string BuildEntityString(string? entityType, params string?[] parts) => EntityStrings.Build(entityType, parts);
}
