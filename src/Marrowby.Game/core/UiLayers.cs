namespace Code;

/// <summary>The window layers of the interface, bottom to top.</summary>
public static class UiLayers
{
    public const string Input = "Input";
    public const string Main = "Main";
    public const string Overlay = "Overlay";

    public static readonly IReadOnlyList<string> AllLayers = new List<string> { Input, Main, Overlay }.AsReadOnly();
}
