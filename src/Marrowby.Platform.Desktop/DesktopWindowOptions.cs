namespace Marrowby.Platform.Desktop;

public sealed record DesktopWindowOptions
{
    public string Title { get; init; } = "Marrowby";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames per second to aim for; 0 or less leaves the pace to vertical sync.</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Folder holding the shipped TrueType fonts.</summary>
    public string FontDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>
    /// Ends the process when the window library fails to start inside its own opening (it cannot be returned to; see
    /// <see cref="WindowLibraryStart"/>), given the "No window can be opened: …" line.
    /// </summary>
    public Action<string> CannotOpen { get; init; } = WindowLibraryStart.EndWithExitOne;
}
