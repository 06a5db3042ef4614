using Marrowby.Platform.Desktop.Rendering;
using Raylib_cs;

namespace Marrowby.Platform.Desktop;

/// <summary>
/// The window library's calls the game window's opening makes: the library itself, or a stand-in where the opening
/// is tried without a display. <see cref="Open"/> is the only way a window is opened: through
/// <see cref="WindowLibraryStart"/>'s guard, which ends the start with its line where the library fails.
/// </summary>
internal interface IWindowOpening
{
    void SetConfigFlags(ConfigFlags flags);

    /// <summary>Opens the library's window through the failure-line guard (see <see cref="WindowLibraryStart.Open"/>).</summary>
    void Open(int width, int height, string title, Action<string> cannotOpen);

    bool IsWindowReady();

    /// <summary>The GL renderer's name of the window just opened (null when it could not be read).</summary>
    string? RendererName();

    void CloseWindow();
}

/// <summary>The window library itself.</summary>
internal sealed class LibraryWindowOpening : IWindowOpening
{
    public static readonly LibraryWindowOpening Instance = new();

    public void SetConfigFlags(ConfigFlags flags) => Raylib.SetConfigFlags(flags);

    public void Open(int width, int height, string title, Action<string> cannotOpen) => WindowLibraryStart.Open(width, height, title, cannotOpen);

    public bool IsWindowReady() => Raylib.IsWindowReady();

    public string? RendererName() => GlRenderer.CurrentName();

    public void CloseWindow() => Raylib.CloseWindow();
}
